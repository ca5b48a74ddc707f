using Tumblefen.Engine.Audio;
using Tumblefen.Engine.Hosting;
using Tumblefen.Engine.Input;
using Tumblefen.Engine.Raylib;
using Tumblefen.Engine.Rendering;

namespace Tumblefen.Bench;

/// <summary>
/// The game's window as the window benchmark runs it: unpaced (no frame-rate target, no vertical sync, whatever the game
/// asks for), always in focus (the window is hidden, and a game without the focus pauses), and able to draw the last frame
/// again, world unchanged, without the game taking a step (<see cref="Hold"/>).
/// </summary>
internal sealed class HoldingPlatform(RaylibPlatform window) : IPlatform
{
    private RenderFrame? _last;

    public RaylibPlatform Window => window;

    /// <summary>Draws the frame the game drew last, again.</summary>
    public void Hold() => window.Render(_last ?? throw new InvalidOperationException("No frame has been drawn yet."));

    public bool IsWindowed => true;

    public bool CloseRequested => window.CloseRequested;

    public int DisplayRefreshRate => window.DisplayRefreshRate;

    public IAudioDevice Audio => window.Audio;

    public (int Width, int Height) FramebufferSize => window.FramebufferSize;

    public bool HasFocus => true;

    public void ApplyFrameSettings(int targetFrameRate, int vSyncCount) => window.ApplyFrameSettings(0, 0);

    public PointerSample PollPointer() => window.PollPointer();

    public KeyboardSample PollKeyboard() => window.PollKeyboard();

    public void Render(in RenderFrame frame)
    {
        _last = frame;
        window.Render(frame);
    }

    public bool SaveScreenshot(string path) => window.SaveScreenshot(path);

    public void Dispose() => window.Dispose();
}
