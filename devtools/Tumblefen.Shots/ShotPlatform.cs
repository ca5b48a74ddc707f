using Tumblefen.Engine.Audio;
using Tumblefen.Engine.Hosting;
using Tumblefen.Engine.Input;
using Tumblefen.Engine.Raylib;
using Tumblefen.Engine.Rendering;

namespace Tumblefen.Shots;

/// <summary>
/// The game's window as the shots use it. A frame is drawn only when it is saved, so the game runs as fast as headless in
/// between; nothing waits for the display's clock; the window always has the focus (a hidden window never gets it, and
/// losing it would pause the game); and no device is read: every tap and key press comes from the script.
/// </summary>
internal sealed class ShotPlatform(RaylibPlatform window) : IPlatform
{
    private RenderFrame? _last;

    public bool IsWindowed => true;

    public bool CloseRequested => false;

    public int DisplayRefreshRate => 60;

    public IAudioDevice Audio => window.Audio;

    public (int Width, int Height) FramebufferSize => window.FramebufferSize;

    public bool HasFocus => true;

    public void ApplyFrameSettings(int targetFrameRate, int vSyncCount) => window.ApplyFrameSettings(0, 0);

    public PointerSample PollPointer() => default;

    public KeyboardSample PollKeyboard() => default;

    // Kept, not drawn: the frame is the game's state at the end of its frame, which stays as it is until the next one.
    public void Render(in RenderFrame frame) => _last = frame;

    /// <summary>Draws the last frame and writes it as a PNG at the window's size.</summary>
    public bool SaveScreenshot(string path)
    {
        if (_last is not { } frame) return false;
        window.Render(frame);
        return window.SaveScreenshot(path);
    }

    /// <summary>Why the last <see cref="SaveScreenshot"/> failed.</summary>
    public string Problem => _last is null ? "no frame has run" : window.ScreenshotProblem ?? "unknown";

    public void Dispose() => window.Dispose();
}
