using System.Numerics;
using Tumblefen.Engine.Interface;

namespace Tumblefen.Engine.Raylib;

/// <summary>
/// Where the portrait canvas sits in the framebuffer (<see cref="CanvasFit"/>), with what raylib needs to draw into it.
/// Everything is in framebuffer pixels, origin top left, snapped to whole pixels.
/// </summary>
internal readonly struct Letterbox
{
    private readonly CanvasFit _fit;

    public Letterbox(int framebufferWidth, int framebufferHeight) => _fit = new CanvasFit(framebufferWidth, framebufferHeight);

    public int FramebufferWidth => _fit.FramebufferWidth;

    public int FramebufferHeight => _fit.FramebufferHeight;

    /// <summary>Framebuffer pixels per canvas pixel.</summary>
    public float Scale => _fit.Scale;

    public float X => _fit.X;

    public float Y => _fit.Y;

    public float Width => _fit.Width;

    public float Height => _fit.Height;

    /// <summary>A framebuffer pixel position in canvas pixels (outside the canvas when on a bar).</summary>
    public Vector2 ToCanvas(Vector2 pixel) => _fit.ToCanvas(pixel);

    /// <summary>The 2D camera that draws canvas units into the letterbox.</summary>
    public Raylib_cs.Camera2D CanvasCamera => new() { Offset = new Vector2(X, Y), Zoom = Scale };

    /// <summary>The letterbox as a GL viewport: x, y from the bottom left, width, height.</summary>
    public (int X, int Y, int Width, int Height) Viewport =>
        ((int)X, FramebufferHeight - (int)(Y + Height), (int)Width, (int)Height);
}
