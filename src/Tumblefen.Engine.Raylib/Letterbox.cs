using System.Numerics;
using Tumblefen.Engine.Interface;

namespace Tumblefen.Engine.Raylib;

/// <summary>
/// Where the portrait canvas sits in the framebuffer: scaled to fit whole, centred, with bars on the two spare sides.
/// Everything is in framebuffer pixels, origin top left, snapped to whole pixels.
/// </summary>
internal readonly struct Letterbox
{
    public Letterbox(int framebufferWidth, int framebufferHeight)
    {
        FramebufferWidth = framebufferWidth;
        FramebufferHeight = framebufferHeight;
        Scale = MathF.Max(MathF.Min(framebufferWidth / ScreenElement.ReferenceWidth, framebufferHeight / ScreenElement.ReferenceHeight), 1e-6f);
        // The nudge keeps a whole-pixel fit (1000 / 1080 * 1080) from flooring one pixel short.
        Width = MathF.Floor(ScreenElement.ReferenceWidth * Scale + 1e-3f);
        Height = MathF.Floor(ScreenElement.ReferenceHeight * Scale + 1e-3f);
        X = MathF.Floor((framebufferWidth - Width) / 2f);
        Y = MathF.Floor((framebufferHeight - Height) / 2f);
    }

    public int FramebufferWidth { get; }

    public int FramebufferHeight { get; }

    /// <summary>Framebuffer pixels per canvas pixel.</summary>
    public float Scale { get; }

    public float X { get; }

    public float Y { get; }

    public float Width { get; }

    public float Height { get; }

    /// <summary>A framebuffer pixel position in canvas pixels (outside the canvas when on a bar).</summary>
    public Vector2 ToCanvas(Vector2 pixel) => new((pixel.X - X) / Scale, (pixel.Y - Y) / Scale);

    /// <summary>The 2D camera that draws canvas units into the letterbox.</summary>
    public Raylib_cs.Camera2D CanvasCamera => new() { Offset = new Vector2(X, Y), Zoom = Scale };

    /// <summary>The letterbox as a GL viewport: x, y from the bottom left, width, height.</summary>
    public (int X, int Y, int Width, int Height) Viewport =>
        ((int)X, FramebufferHeight - (int)(Y + Height), (int)Width, (int)Height);
}
