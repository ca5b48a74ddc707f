namespace Tumblefen.Game.Content.Course;

/// <summary>
/// The roles a course colour plays, as indexes into an environment's course palette (the active scene's render palette).
/// Course materials name their role with <c>PaletteIndex</c>; each environment gives every role its own colour, so the
/// same course wears each world's colours while one visual language holds across worlds: solid ground in the ground
/// colours, movers in a second colour with an accent for their motion cues, things that act when touched in a bright one.
/// </summary>
public static class PaletteSlots
{
    /// <summary>Top of the walkable surfaces.</summary>
    public const int Path = 0;

    /// <summary>Every other walkable surface's top, so neighbouring pieces read apart.</summary>
    public const int PathAlt = 1;

    /// <summary>Sides and edges of walkable surfaces.</summary>
    public const int PathSide = 2;

    /// <summary>Anything that moves: rollers, lifts, ferries, riders, the drawbridge.</summary>
    public const int Mover = 3;

    /// <summary>The movers' stripes, rails and other motion cues.</summary>
    public const int MoverAccent = 4;

    /// <summary>Things that act when touched: the bridge's button, the bouncer's cap.</summary>
    public const int Touch = 5;

    /// <summary>How many roles a course palette gives colours for.</summary>
    public const int Count = 6;
}
