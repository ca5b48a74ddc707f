using System.Numerics;

namespace Tumblefen.Engine.Interface;

/// <summary>
/// The interface's reference canvas: portrait, <see cref="ReferenceWidth"/> x <see cref="ReferenceHeight"/> canvas pixels,
/// origin top left, y down. It is scaled to fit the window whole and centred, with bars on the two spare sides, exactly
/// like the 3D view, so the interface and the world always line up.
/// </summary>
public static class CanvasSpace
{
    public const float ReferenceWidth = 1080f;

    public const float ReferenceHeight = 1920f;

    public static Vector2 ReferenceSize => new(ReferenceWidth, ReferenceHeight);
}

/// <summary>
/// Where the reference canvas sits in a framebuffer of a given size: the scale and offset that map canvas pixels to window
/// pixels (origin top left), snapped to whole pixels.
/// </summary>
public readonly struct CanvasFit
{
    public CanvasFit(int framebufferWidth, int framebufferHeight)
    {
        FramebufferWidth = Math.Max(framebufferWidth, 0);
        FramebufferHeight = Math.Max(framebufferHeight, 0);
        Scale = MathF.Max(MathF.Min(FramebufferWidth / CanvasSpace.ReferenceWidth, FramebufferHeight / CanvasSpace.ReferenceHeight), 1e-6f);
        // The nudge keeps a whole-pixel fit (1000 / 1080 * 1080) from flooring one pixel short.
        Width = MathF.Floor(CanvasSpace.ReferenceWidth * Scale + 1e-3f);
        Height = MathF.Floor(CanvasSpace.ReferenceHeight * Scale + 1e-3f);
        X = MathF.Floor((FramebufferWidth - Width) / 2f);
        Y = MathF.Floor((FramebufferHeight - Height) / 2f);
    }

    /// <summary>A fit of the canvas at its own size: one window pixel per canvas pixel, no bars (headless).</summary>
    public static CanvasFit Identity => new((int)CanvasSpace.ReferenceWidth, (int)CanvasSpace.ReferenceHeight);

    public int FramebufferWidth { get; }

    public int FramebufferHeight { get; }

    /// <summary>Window pixels per canvas pixel.</summary>
    public float Scale { get; }

    /// <summary>Left edge of the canvas in the window, in pixels.</summary>
    public float X { get; }

    /// <summary>Top edge of the canvas in the window, in pixels.</summary>
    public float Y { get; }

    /// <summary>Width of the canvas in the window, in pixels.</summary>
    public float Width { get; }

    /// <summary>Height of the canvas in the window, in pixels.</summary>
    public float Height { get; }

    /// <summary>A window pixel position in canvas pixels (outside the canvas when on a bar).</summary>
    public Vector2 ToCanvas(Vector2 windowPixel) => new((windowPixel.X - X) / Scale, (windowPixel.Y - Y) / Scale);

    /// <summary>A canvas position in window pixels.</summary>
    public Vector2 ToWindow(Vector2 canvasPixel) => new(X + canvasPixel.X * Scale, Y + canvasPixel.Y * Scale);
}
