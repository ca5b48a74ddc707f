using Tumblefen.Engine.Audio;
using Tumblefen.Engine.Diagnostics;
using Tumblefen.Engine.Hosting;
using Tumblefen.Engine.Raylib;

namespace Tumblefen.Game.Tests.Audio;

/// <summary>
/// Headless in every way but sound: no window, no input, no drawing, and raylib's real audio device. The device logs
/// through the host, which does not exist yet when the platform is made, so <see cref="OpenAudio"/> comes right after
/// the host's constructor and before anything plays.
/// </summary>
internal sealed class AudioCapturePlatform : IPlatform
{
    private RaylibAudioDevice? _device;

    public RaylibAudioDevice Device => _device ?? throw new InvalidOperationException("The sound device is not open yet.");

    public IAudioDevice Audio => Device;

    public bool IsWindowed => false;

    public bool CloseRequested => false;

    public int DisplayRefreshRate => 60;

    public void OpenAudio(EngineLog log) => _device = RaylibAudioDevice.Create(log);

    public void ApplyFrameSettings(int targetFrameRate, int vSyncCount)
    {
    }

    public PointerSample PollPointer() => default;

    public void Render(GameHost host)
    {
    }

    public bool SaveScreenshot(string path) => false;

    public void Dispose() => _device?.Dispose();
}
