namespace Tumblefen;

/// <summary>What the command line asked for.</summary>
internal sealed record RunSettings
{
    public bool Headless { get; init; }

    /// <summary>Stop after this many frames; null runs until the window closes.</summary>
    public long? Frames { get; init; }

    /// <summary>The data folder given with --data-dir, or null for the default.</summary>
    public string? DataDirectory { get; init; }

    public string? ScreenshotPath { get; init; }

    public bool Autoplay { get; init; }

    /// <summary>--dev: the developer panel stays in play.</summary>
    public bool DeveloperTools { get; init; }

    /// <summary>With a window: draw the sun's shadows (--no-shadows turns them off).</summary>
    public bool Shadows { get; init; } = true;

    public string? ReportPath { get; init; }
}
