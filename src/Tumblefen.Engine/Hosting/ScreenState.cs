using Tumblefen.Engine.Interface;

namespace Tumblefen.Engine.Hosting;

/// <summary>
/// The window the game is shown in, as of the start of this frame: its framebuffer size in pixels and where the reference
/// canvas (and the 3D view, which shares it) sits in it. Headless it is the canvas itself, one pixel per canvas pixel.
/// </summary>
public sealed class ScreenState
{
    /// <summary>Framebuffer width in pixels.</summary>
    public int Width => Fit.FramebufferWidth;

    /// <summary>Framebuffer height in pixels.</summary>
    public int Height => Fit.FramebufferHeight;

    /// <summary>Where the canvas sits in the window.</summary>
    public CanvasFit Fit { get; private set; } = CanvasFit.Identity;

    internal void Update(int width, int height)
    {
        if (width == Fit.FramebufferWidth && height == Fit.FramebufferHeight) return;
        Fit = width > 0 && height > 0 ? new CanvasFit(width, height) : CanvasFit.Identity;
    }
}
