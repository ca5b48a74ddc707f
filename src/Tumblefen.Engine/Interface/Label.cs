using System.Globalization;
using System.Numerics;
using Tumblefen.Engine.Mathematics;

namespace Tumblefen.Engine.Interface;

/// <summary>
/// A rich-text label: text drawn inside its rectangle in the game's bold font, aligned both ways, with an optional outline
/// or drop shadow. Lines break at '\n'. The markers <c>&lt;r&gt;</c> and <c>&lt;/r&gt;</c>, which mark the part of a text that
/// code replaces (a number after a word), are kept in <see cref="Text"/> but never drawn. Labels let presses through
/// unless told otherwise.
/// </summary>
/// <remarks>
/// The text is kept as characters, so a counter that changes every frame (<see cref="SetNumber"/>) allocates nothing; a
/// string is made only when someone reads <see cref="Text"/> or <see cref="DisplayText"/>.
/// </remarks>
public sealed class Label : Graphic, ITextLabel
{
    private char[] _chars = new char[16];
    private int _length;
    private char[] _display = new char[16];
    private int _displayLength;
    private string? _text = string.Empty;
    private string? _displayText = string.Empty;

    public Label() => RaycastTarget = false;

    public string Text
    {
        get => _text ??= new string(_chars, 0, _length);
        set
        {
            value ??= string.Empty;
            if (_text is not null && string.Equals(_text, value, StringComparison.Ordinal)) return;
            Store(value);
            _text = value;
        }
    }

    /// <summary>The text as drawn: <see cref="Text"/> without its markers.</summary>
    public string DisplayText => _displayText ??= new string(_display, 0, _displayLength);

    /// <summary>The text as drawn, without making a string.</summary>
    public ReadOnlySpan<char> DisplayChars => _display.AsSpan(0, _displayLength);

    /// <summary>Counts changes of the text, so a renderer knows when to lay it out again.</summary>
    public int TextVersion { get; private set; }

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

    /// <summary>Shows <paramref name="prefix"/> followed by <paramref name="value"/> in decimal, without allocating.</summary>
    public void SetNumber(int value, ReadOnlySpan<char> prefix = default)
    {
        Span<char> buffer = stackalloc char[prefix.Length + 11];
        prefix.CopyTo(buffer);
        value.TryFormat(buffer[prefix.Length..], out int written, default, CultureInfo.InvariantCulture);
        SetChars(buffer[..(prefix.Length + written)]);
    }

    /// <summary>Shows <paramref name="text"/> (markers included, as <see cref="Text"/> would), without allocating once the buffers are big enough.</summary>
    public void SetChars(ReadOnlySpan<char> text)
    {
        if (text.SequenceEqual(_chars.AsSpan(0, _length))) return;
        Store(text);
        _text = null;
    }

    private void Store(ReadOnlySpan<char> text)
    {
        if (_chars.Length < text.Length) _chars = new char[Math.Max(text.Length, _chars.Length * 2)];
        text.CopyTo(_chars);
        _length = text.Length;
        if (_display.Length < text.Length) _display = new char[_chars.Length];
        _displayLength = TextMarkers.Strip(text, _display);
        _displayText = null;
        TextVersion++;
    }
}
