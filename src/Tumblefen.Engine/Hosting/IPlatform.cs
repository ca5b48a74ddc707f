using System.Numerics;
using Tumblefen.Engine.Audio;
using Tumblefen.Engine.Input;
using Tumblefen.Engine.Rendering;

namespace Tumblefen.Engine.Hosting;

/// <summary>
/// What the host needs from a desktop backend, or from nothing at all when headless:
/// input, drawing, sound, frame pacing and screenshots. All calls come from the main thread.
/// </summary>
public interface IPlatform : IDisposable
{
    /// <summary>True when a real window shows the game.</summary>
    bool IsWindowed { get; }

    /// <summary>True once the player has asked to close the window.</summary>
    bool CloseRequested { get; }

    /// <summary>The display's refresh rate in hertz, or 0 when unknown.</summary>
    int DisplayRefreshRate { get; }

    IAudioDevice Audio { get; }

    /// <summary>The drawing area's size in pixels; headless, the reference canvas's.</summary>
    (int Width, int Height) FramebufferSize { get; }

    /// <summary>Applies the target frame rate (0: as fast as possible) and the vertical-sync count.</summary>
    void ApplyFrameSettings(int targetFrameRate, int vSyncCount);

    /// <summary>Reads the primary pointer for this frame.</summary>
    PointerSample PollPointer();

    /// <summary>Reads the keyboard for this frame, after <see cref="PollPointer"/>; a platform without one sees no keys.</summary>
    KeyboardSample PollKeyboard() => default;

    /// <summary>Draws the frame and presents it, waiting for the frame pacing.</summary>
    void Render(in RenderFrame frame);

    /// <summary>Saves the last drawn frame as a PNG; false when nothing can be captured.</summary>
    bool SaveScreenshot(string path);

    /// <summary>False while another window has the keyboard; a platform without windows always has it.</summary>
    bool HasFocus => true;

    /// <summary>True while the game fills the monitor (borderless, letterboxed).</summary>
    bool IsFullscreen => false;

    /// <summary>Fills the monitor with the game, or goes back to the window; a platform without windows ignores it.</summary>
    void SetFullscreen(bool fullscreen)
    {
    }

    /// <summary>Shows <paramref name="icon"/> as the window's icon; a platform without windows ignores it.</summary>
    void SetIcon(PixelTexture icon)
    {
    }
}

/// <summary>The primary pointer as a device saw it during one frame.</summary>
/// <param name="Held">Down at the end of the frame.</param>
/// <param name="Down">Went down during the frame.</param>
/// <param name="Up">Went up during the frame.</param>
/// <param name="Position">Canvas position, when the device has one.</param>
public readonly record struct PointerSample(bool Held, bool Down, bool Up, Vector2? Position);
