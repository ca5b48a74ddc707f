namespace Tumblefen.Shots;

/// <summary>How one run of the game starts: who plays, the saved game it finds, the course and the shadows.</summary>
internal sealed record ShotSetup
{
    /// <summary>The built-in player plays; otherwise only the script taps.</summary>
    public bool Autoplay { get; init; }

    /// <summary>The level played, counted from 0 (the first level shows its jump hint).</summary>
    public int Level { get; init; }

    /// <summary>The skin worn, by its place in the catalogue; its world is the one shown.</summary>
    public int Skin { get; init; }

    /// <summary>Pieces joined by '+': every level is this course, then the finish; null plays the game's own courses.</summary>
    public string? Course { get; init; }

    public bool Shadows { get; init; } = true;
}
