namespace Tumblefen.Game;

/// <summary>How the game is set up for a run.</summary>
public sealed record GameOptions
{
    /// <summary>Let the built-in player play.</summary>
    public bool Autoplay { get; init; }

    /// <summary>Keep the developer panel in play: F1 slides it in and out.</summary>
    public bool DeveloperTools { get; init; }
}
