using System.Numerics;
using Tumblefen.Engine.Mathematics;

namespace Tumblefen.Engine.Rendering;

/// <summary>
/// A surface that moves without its mesh changing: the lit shader paints a procedural <see cref="Pattern"/> in world space,
/// scrolls it with the game's clock and lifts the vertices in waves. The map is laid in world x and z, so a surface that is
/// moved along (a floor that follows the camera) keeps its pattern where it was; everything is driven by shader uniforms
/// and nothing is rebuilt per frame.
/// </summary>
public sealed class SurfaceFlow
{
    public SurfacePattern Pattern { get; init; }

    /// <summary>The second colour the map mixes into the surface's own: caustics, the cracks' glow, the lit side of billows, ice, sparks.</summary>
    public Color PatternColor { get; init; } = Color.White;

    /// <summary>How fast the map drifts, in metres per second along world x (X) and z (Y).</summary>
    public Vector2 Scroll { get; init; }

    /// <summary>Size of one cell of the map, in metres.</summary>
    public float Scale { get; init; } = 4f;

    /// <summary>Height of the vertex waves from their middle to a crest, in metres; 0 for a flat surface.</summary>
    public float WaveHeight { get; init; }

    /// <summary>Distance from one crest to the next, in metres.</summary>
    public float WaveLength { get; init; } = 10f;

    /// <summary>How fast the crests travel, in metres per second.</summary>
    public float WaveSpeed { get; init; } = 1f;
}
