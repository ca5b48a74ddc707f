using System.Numerics;
using Tumblefen.Engine.Mathematics;

namespace Tumblefen.Engine.Interface;

/// <summary>A filled, optionally rounded rectangle on the canvas.</summary>
public sealed class ScreenPanel : ScreenElement
{
    /// <summary>Top-left corner in canvas pixels.</summary>
    public Vector2 Position { get; set; }

    /// <summary>Width and height in canvas pixels.</summary>
    public Vector2 Size { get; set; } = new(ReferenceWidth, ReferenceHeight);

    public Color Color { get; set; } = new(0f, 0f, 0f, 0.5f);

    /// <summary>Corner rounding, 0 (square) to 1 (fully round ends).</summary>
    public float Roundness { get; set; }
}
