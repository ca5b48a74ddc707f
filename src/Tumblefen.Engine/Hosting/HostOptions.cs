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

    /// <summary>
    /// The least real time between two background saves of the preferences (see <see cref="Preferences.PreferenceStore.SaveInterval"/>):
    /// changes in play are gathered for this long; the game asks for the ones that matter to be saved at once.
    /// </summary>
    public TimeSpan SaveInterval { get; init; } = TimeSpan.FromSeconds(1);

    /// <summary>Seed of the game-wide random generator at start.</summary>
    public int RandomSeed { get; init; }
}
