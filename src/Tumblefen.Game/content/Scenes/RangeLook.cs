using Tumblefen.Engine.Mathematics;

namespace Tumblefen.Game.Content.Scenes;

/// <summary>
/// The far range of an environment: one long, unbroken ridge near the horizon (mountains, mesas, a chain of islands) that
/// stands in front of the fogged distance, so the sky begins above its crests and not at a bare fog line.
/// </summary>
public sealed record RangeLook
{
    public required Color Color { get; init; }

    /// <summary>Colour of the ridge above <see cref="CapAbove"/>: snow, grass on a cliff, a lit rim.</summary>
    public required Color CapColor { get; init; }

    /// <summary>Height of the lowest crests above the death floor, in metres; below 0 the ridge breaks into separate islands.</summary>
    public float Low { get; init; } = 20f;

    /// <summary>Height of the highest crests above the death floor, in metres.</summary>
    public float High { get; init; } = 34f;

    /// <summary>How pointed the crests are: 1 rolls gently, 2 and more make peaks.</summary>
    public float Sharpness { get; init; } = 1f;

    /// <summary>Flat tops with steep sides (mesas) instead of crests.</summary>
    public bool Terraced { get; init; }

    /// <summary>Height above the death floor from which the ridge wears <see cref="CapColor"/>, in metres.</summary>
    public float CapAbove { get; init; } = float.PositiveInfinity;

    /// <summary>How far behind the course's lane the ridge stands, in metres.</summary>
    public float Distance { get; init; } = 190f;
}
