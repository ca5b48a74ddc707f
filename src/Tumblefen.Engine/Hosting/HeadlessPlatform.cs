using Tumblefen.Engine.Audio;

namespace Tumblefen.Engine.Hosting;

/// <summary>No window, no sound device, no input: the platform of tests, benchmarks and automation.</summary>
public sealed class HeadlessPlatform : IPlatform
{
    public bool IsWindowed => false;

    public bool CloseRequested => false;

    /// <summary>Headless runs pretend to a 60 Hz display.</summary>
    public int DisplayRefreshRate => 60;

    public IAudioDevice Audio { get; } = new SilentAudioDevice();

    public void ApplyFrameSettings(int targetFrameRate, int vSyncCount)
    {
    }

    public PointerSample PollPointer() => default;

    public void Render(GameHost host)
    {
    }

    public bool SaveScreenshot(string path) => false;

    public void Dispose() => Audio.Dispose();
}
