namespace Tumblefen.Game;

/// <summary>A snapshot of the game's state for reports and tests.</summary>
public sealed record GameStatus
{
    public bool Loading { get; init; }

    public string? GameState { get; init; }

    public string? Outcome { get; init; }

    public int LevelIndex { get; init; }

    public int Coins { get; init; }

    public int CoinsCollected { get; init; }

    /// <summary>Coins credited over the run (positive credits, bonuses included).</summary>
    public int CoinsEarned { get; init; }

    /// <summary>Finish bonuses that added coins over the run.</summary>
    public int BonusesPaid { get; init; }

    public int Skin { get; init; }

    /// <summary>Times the worn skin changed over the run.</summary>
    public int SkinsBought { get; init; }

    /// <summary>The environments shown over the run, in the order the scene definition lists them.</summary>
    public IReadOnlyList<string> EnvironmentsVisited { get; init; } = Array.Empty<string>();

    public string? Environment { get; init; }

    public bool Sound { get; init; }

    public int Wins { get; init; }

    public int Losses { get; init; }

    public int BestWinStreak { get; init; }

    public IReadOnlyList<int> LostLevels { get; init; } = Array.Empty<int>();
}
