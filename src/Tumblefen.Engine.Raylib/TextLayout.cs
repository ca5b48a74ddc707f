using System.Text;
using static Raylib_cs.Raylib;

namespace Tumblefen.Engine.Raylib;

/// <summary>
/// A screen text split into lines, kept as UTF-8 with each line zero-terminated and measured once, so that drawing it
/// frame after frame converts no string and allocates nothing. Rebuilt only when the text, its size or the font changes.
/// </summary>
internal sealed class TextLayout
{
    private char[] _text = [];
    private int _textLength;
    private float _fontSize = float.NaN;
    private TextFont? _font;
    private byte[] _bytes = [0];
    private int[] _lineStarts = [0];
    private float[] _widths = [0f];

    public int LineCount { get; private set; } = 1;

    public float Width(int line) => _widths[line];

    /// <summary>Pointer to a zero-terminated line; valid while the layout is not rebuilt and the bytes stay pinned.</summary>
    public unsafe sbyte* Line(byte* bytes, int line) => (sbyte*)(bytes + _lineStarts[line]);

    public byte[] Bytes => _bytes;

    public void Update(string text, float fontSize, TextFont font) => Update(text.AsSpan(), fontSize, font);

    public void Update(ReadOnlySpan<char> text, float fontSize, TextFont font)
    {
        if (fontSize == _fontSize && ReferenceEquals(font, _font) && text.SequenceEqual(_text.AsSpan(0, _textLength))) return;
        if (_text.Length < text.Length) _text = new char[Math.Max(text.Length, _text.Length * 2)];
        text.CopyTo(_text);
        _textLength = text.Length;
        _fontSize = fontSize;
        _font = font;

        // Carriage returns are dropped: lines break at '\n' alone.
        Span<char> clean = text.Length <= 256 ? stackalloc char[text.Length] : new char[text.Length];
        int cleanLength = 0;
        foreach (char c in text)
        {
            if (c != '\r') clean[cleanLength++] = c;
        }
        clean = clean[..cleanLength];
        int length = Encoding.UTF8.GetByteCount(clean);
        if (_bytes.Length < length + 1) _bytes = new byte[length + 1];
        Encoding.UTF8.GetBytes(clean, _bytes);
        _bytes[length] = 0;

        // '\n' is one byte in UTF-8 and never part of another character, so lines can be cut on the bytes.
        int lines = 1;
        for (int i = 0; i < length; i++)
        {
            if (_bytes[i] == (byte)'\n') lines++;
        }
        if (_lineStarts.Length < lines)
        {
            _lineStarts = new int[lines];
            _widths = new float[lines];
        }
        int line = 0;
        _lineStarts[0] = 0;
        for (int i = 0; i < length; i++)
        {
            if (_bytes[i] != (byte)'\n') continue;
            _bytes[i] = 0;
            _lineStarts[++line] = i + 1;
        }
        LineCount = lines;
        Measure(font, fontSize);
    }

    private unsafe void Measure(TextFont font, float fontSize)
    {
        fixed (byte* bytes = _bytes)
        {
            for (int i = 0; i < LineCount; i++) _widths[i] = MeasureTextEx(font.Font, Line(bytes, i), fontSize, font.Spacing(fontSize)).X;
        }
    }
}
