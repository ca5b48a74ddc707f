namespace Tumblefen.Engine.Raylib;

/// <summary>How the desktop window opens.</summary>
public sealed class RaylibPlatformOptions
{
    /// <summary>Initial window width, in pixels; 0 (with <see cref="Height"/> 0) fits the window to the monitor.</summary>
    public int Width { get; init; }

    /// <summary>Initial window height, in pixels; 0 (with <see cref="Width"/> 0) fits the window to the monitor.</summary>
    public int Height { get; init; }

    /// <summary>
    /// The file that remembers the window's place, size and fullscreen between runs (see <see cref="WindowSettingsFile"/>);
    /// null remembers nothing. Only used when no size is given.
    /// </summary>
    public string? WindowSettingsPath { get; init; }

    public string Title { get; init; } = "Tumblefen";

    /// <summary>Asks for 4x multisampling; the driver may ignore it.</summary>
    public bool Antialiasing { get; init; } = true;

    /// <summary>Draws the sun's shadows (a depth pass from the light each frame); off spares slow graphics that pass.</summary>
    public bool Shadows { get; init; } = true;

    /// <summary>Opens the window hidden: everything draws and can be captured, nothing shows.</summary>
    public bool Hidden { get; init; }

    /// <summary>A TrueType font to try before the system's DejaVu Sans Bold.</summary>
    public string? FontPath { get; init; }
}
