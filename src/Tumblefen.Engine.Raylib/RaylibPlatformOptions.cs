namespace Tumblefen.Engine.Raylib;

/// <summary>How the desktop window opens.</summary>
public sealed class RaylibPlatformOptions
{
    /// <summary>Initial window width, in pixels.</summary>
    public int Width { get; init; } = 540;

    /// <summary>Initial window height, in pixels.</summary>
    public int Height { get; init; } = 960;

    public string Title { get; init; } = "Tumblefen";

    /// <summary>Asks for 4x multisampling; the driver may ignore it.</summary>
    public bool Antialiasing { get; init; } = true;

    /// <summary>Opens the window hidden: everything draws and can be captured, nothing shows.</summary>
    public bool Hidden { get; init; }

    /// <summary>A TrueType font to try before the system's DejaVu Sans Bold.</summary>
    public string? FontPath { get; init; }
}
