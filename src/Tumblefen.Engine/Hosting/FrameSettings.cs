namespace Tumblefen.Engine.Hosting;

/// <summary>Frame pacing asked of the backend; changes apply at the start of the next frame.</summary>
public sealed class FrameSettings
{
    /// <summary>Frames per second to aim for; 0 or less means as fast as the display allows.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Vertical-sync count: 0 off, 1 every refresh, 2 every second refresh.</summary>
    public int VSyncCount { get; set; } = 1;

    internal int Version => HashCode.Combine(TargetFrameRate, VSyncCount);
}
