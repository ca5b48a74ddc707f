using System.Numerics;
using Tumblefen.Engine.Mathematics;

namespace Tumblefen.Engine.Interface;

/// <summary>
/// A rich-text label: text drawn inside its rectangle in the game's bold font, aligned both ways, with an optional outline
/// or drop shadow. Lines break at '\n'. The markers <c>&lt;r&gt;</c> and <c>&lt;/r&gt;</c>, which mark the part of a text that
/// code replaces (a number after a word), are kept in <see cref="Text"/> but never drawn. Labels let presses through
/// unless told otherwise.
/// </summary>
public sealed class Label : Graphic, ITextLabel
{
    private string _text = string.Empty;

    public Label() => RaycastTarget = false;

    public string Text
    {
        get => _text;
        set
        {
            _text = value ?? string.Empty;
            DisplayText = TextMarkers.Strip(_text);
        }
    }

    /// <summary>The text as drawn: <see cref="Text"/> without its markers.</summary>
    public string DisplayText { get; private set; } = string.Empty;

    /// <summary>Line height in canvas pixels.</summary>
    public float FontSize { get; set; } = 64f;

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    public VerticalAlignment VerticalAlignment { get; set; } = VerticalAlignment.Middle;

    /// <summary>Colour of an outline around the glyphs; fully transparent for none.</summary>
    public Color OutlineColor { get; set; } = Color.Clear;

    /// <summary>Width of the outline, in canvas pixels.</summary>
    public float OutlineWidth { get; set; } = 5f;

    /// <summary>Colour of a drop shadow; fully transparent for none.</summary>
    public Color ShadowColor { get; set; } = Color.Clear;

    /// <summary>Where the shadow falls, in canvas pixels (y down).</summary>
    public Vector2 ShadowOffset { get; set; } = new(0f, 6f);
}
