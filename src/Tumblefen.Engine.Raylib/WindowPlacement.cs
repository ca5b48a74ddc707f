namespace Tumblefen.Engine.Raylib;

/// <summary>A rectangle of the desktop, in pixels, from its top-left corner.</summary>
public readonly record struct ScreenRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;

    public int Bottom => Y + Height;

    /// <summary>The area two rectangles share; empty (0 x 0) when they do not meet.</summary>
    public ScreenRect Intersect(ScreenRect other)
    {
        int left = Math.Max(X, other.X), top = Math.Max(Y, other.Y);
        int right = Math.Min(Right, other.Right), bottom = Math.Min(Bottom, other.Bottom);
        return right > left && bottom > top ? new ScreenRect(left, top, right - left, bottom - top) : default;
    }
}

/// <summary>Where the window was and how it showed, as the window settings file keeps it.</summary>
/// <param name="Bounds">The drawing area's place and size while windowed (not fullscreen).</param>
public readonly record struct WindowSettings(ScreenRect Bounds, bool Fullscreen);

/// <summary>
/// Where the window opens: portrait 9:16 at most of the work area's height, centred; or where the player left it, when
/// that still fits on a monitor.
/// </summary>
public static class WindowPlacement
{
    /// <summary>Share of the work area's height a fresh window takes.</summary>
    public const float HeightShare = 0.85f;

    /// <summary>The canvas's width over its height.</summary>
    public const float Aspect = 9f / 16f;

    public const int MinWidth = 180;
    public const int MinHeight = 320;

    // A remembered window stays where it was when at least this much of it is on a monitor: enough to grab and move it.
    private const int MinVisibleWidth = 120;
    private const int MinVisibleHeight = 80;

    /// <summary>A fresh window: 9:16, <see cref="HeightShare"/> of the work area's height (narrower if the area is), centred.</summary>
    public static ScreenRect Fresh(ScreenRect workArea)
    {
        int height = Math.Max(MinHeight, (int)MathF.Round(workArea.Height * HeightShare));
        int width = (int)MathF.Round(height * Aspect);
        if (width > workArea.Width * HeightShare)
        {
            width = Math.Max(MinWidth, (int)MathF.Round(workArea.Width * HeightShare));
            height = (int)MathF.Round(width / Aspect);
        }
        return Centre(width, height, workArea);
    }

    /// <summary>
    /// Where a remembered window goes. Its size is kept within <see cref="MinWidth"/> x <see cref="MinHeight"/> and the work
    /// area; it keeps its place when enough of it is on one of <paramref name="monitors"/>, else it is centred in the work
    /// area. <paramref name="mended"/> says whether anything had to change.
    /// </summary>
    public static ScreenRect Restore(ScreenRect saved, IReadOnlyList<ScreenRect> monitors, ScreenRect workArea, out bool mended)
    {
        ArgumentNullException.ThrowIfNull(monitors);
        int width = Math.Clamp(saved.Width, MinWidth, Math.Max(MinWidth, workArea.Width));
        int height = Math.Clamp(saved.Height, MinHeight, Math.Max(MinHeight, workArea.Height));
        var sized = saved with { Width = width, Height = height };
        mended = sized != saved;
        foreach (var monitor in monitors)
        {
            var seen = sized.Intersect(monitor);
            if (seen.Width >= Math.Min(MinVisibleWidth, width) && seen.Height >= Math.Min(MinVisibleHeight, height)) return sized;
        }
        mended = true;
        return Centre(width, height, workArea);
    }

    /// <summary>A window of the given size centred in <paramref name="area"/> (its top kept on the area when taller).</summary>
    public static ScreenRect Centre(int width, int height, ScreenRect area) =>
        new(area.X + (area.Width - width) / 2, area.Y + Math.Max(0, (area.Height - height) / 2), width, height);
}
