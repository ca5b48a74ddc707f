using System.Numerics;

namespace Tumblefen.Game.Framework;

public static class VectorExtensions
{
    /// <summary>A uniform float between range.X and range.Y, both included, from the engine's seeded generator.</summary>
    public static float GetRandomElement(this Vector2 range) => RunningHost.Current.Random.Range(range.X, range.Y);

    /// <summary>The same draw as <see cref="GetRandomElement(Vector2)"/>.</summary>
    public static float GetFloatBetween(this Vector2 range) => GetRandomElement(range);
}
