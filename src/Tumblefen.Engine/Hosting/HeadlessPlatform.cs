using Tumblefen.Engine.Audio;
using Tumblefen.Engine.Interface;
using Tumblefen.Engine.Rendering;

namespace Tumblefen.Engine.Hosting;

/// <summary>
/// No window, no input, no drawing: the platform of tests, benchmarks and automation. Its sound goes to a
/// <see cref="SilentAudioDevice"/> unless another device is given (tests record or capture sound this way).
/// </summary>
public sealed class HeadlessPlatform : IPlatform
{
    private IAudioDevice _audio;

    public HeadlessPlatform(IAudioDevice? audio = null) => _audio = audio ?? new SilentAudioDevice();

    public bool IsWindowed => false;

    public bool CloseRequested => false;

    /// <summary>Headless runs pretend to a 60 Hz display.</summary>
    public int DisplayRefreshRate => 60;

    /// <summary>
    /// The sound device, replaceable (as on the desktop platform) for a device that needs the host's log to open.
    /// A replaced device is disposed, and so is the one held at the end.
    /// </summary>
    public IAudioDevice Audio
    {
        get => _audio;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(value, _audio)) return;
            _audio.Dispose();
            _audio = value;
        }
    }

    /// <summary>The reference canvas's size unless set: tests set another to play a window of that size.</summary>
    public (int Width, int Height) FramebufferSize { get; set; } = ((int)CanvasSpace.ReferenceWidth, (int)CanvasSpace.ReferenceHeight);

    public void ApplyFrameSettings(int targetFrameRate, int vSyncCount)
    {
    }

    public PointerSample PollPointer() => default;

    public void Render(in RenderFrame frame)
    {
    }

    public bool SaveScreenshot(string path) => false;

    public void Dispose() => Audio.Dispose();
}
