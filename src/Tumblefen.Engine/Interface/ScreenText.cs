using System.Numerics;
using Tumblefen.Engine.Mathematics;

namespace Tumblefen.Engine.Interface;

/// <summary>A line of text on the canvas. <see cref="Position"/> is the anchor point: the top of the text, aligned by <see cref="Alignment"/>.</summary>
public sealed class ScreenText : ScreenElement, ITextLabel
{
    public string Text { get; set; } = string.Empty;

    /// <summary>Anchor in canvas pixels.</summary>
    public Vector2 Position { get; set; }

    /// <summary>Line height in canvas pixels.</summary>
    public float FontSize { get; set; } = 64f;

    public Color Color { get; set; } = Color.White;

    /// <summary>Colour of a soft drop shadow; fully transparent for none.</summary>
    public Color ShadowColor { get; set; } = new(0f, 0f, 0f, 0.35f);

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;
}
