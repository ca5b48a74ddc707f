namespace Tumblefen.Engine.Hosting;

/// <summary>How a <see cref="GameHost"/> runs.</summary>
public sealed class HostOptions
{
    /// <summary>Folder of the preferences file and other saved data, created at the first save; null plays without saving.</summary>
    public required string? DataDirectory { get; init; }

    /// <summary>Frame time of headless runs, in seconds: every frame advances exactly this much.</summary>
    public float FixedFrameDelta { get; init; } = 1f / 60f;

    /// <summary>Whether log messages are echoed to the console.</summary>
    public bool EchoLog { get; init; } = true;

    /// <summary>Seed of the game-wide random generator at start.</summary>
    public int RandomSeed { get; init; }
}
