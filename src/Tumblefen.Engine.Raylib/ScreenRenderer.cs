using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Tumblefen.Engine.Interface;
using static Raylib_cs.Raylib;

namespace Tumblefen.Engine.Raylib;

/// <summary>Draws the screen elements over the 3D view, in canvas units through the letterbox, lowest sort order first.</summary>
internal sealed class ScreenRenderer
{
    /// <summary>Drop-shadow offset, in canvas pixels.</summary>
    private const float ShadowOffset = 4f;

    private readonly ConditionalWeakTable<ScreenText, TextLayout> _layouts = new();
    private DrawKey[] _order = new DrawKey[64];

    public void Draw(IReadOnlyList<ScreenElement> elements, Letterbox letterbox, TextFont font)
    {
        int count = elements.Count;
        if (count == 0) return;
        if (_order.Length < count) _order = new DrawKey[Math.Max(count, _order.Length * 2)];
        for (int i = 0; i < count; i++) _order[i] = new DrawKey(elements[i].SortOrder, i);
        _order.AsSpan(0, count).Sort();

        BeginMode2D(letterbox.CanvasCamera);
        for (int i = 0; i < count; i++)
        {
            var element = elements[_order[i].Index];
            if (!element.IsActiveAndEnabled) continue;
            switch (element)
            {
                case ScreenPanel panel:
                    DrawPanel(panel);
                    break;
                case ScreenText text:
                    DrawText(text, font);
                    break;
            }
        }
        EndMode2D();
    }

    private static void DrawPanel(ScreenPanel panel)
    {
        if (panel.Color.A <= 0f || panel.Size.X <= 0f || panel.Size.Y <= 0f) return;
        var rectangle = new Rectangle(panel.Position, panel.Size);
        var color = Conversions.ToRaylib(panel.Color);
        // Zero segments lets raylib pick enough for a smooth corner of this size.
        if (panel.Roundness > 0f) DrawRectangleRounded(rectangle, MathF.Min(panel.Roundness, 1f), 0, color);
        else DrawRectangleRec(rectangle, color);
    }

    private unsafe void DrawText(ScreenText text, TextFont font)
    {
        if (string.IsNullOrEmpty(text.Text) || text.FontSize <= 0f || text.Color.A <= 0f) return;
        if (!_layouts.TryGetValue(text, out var layout))
        {
            layout = new TextLayout();
            _layouts.Add(text, layout);
        }
        layout.Update(text.Text, text.FontSize, font);

        float size = text.FontSize;
        float spacing = font.Spacing(size);
        var color = Conversions.ToRaylib(text.Color);
        bool shadow = text.ShadowColor.A > 0f;
        var shadowColor = Conversions.ToRaylib(text.ShadowColor);
        fixed (byte* bytes = layout.Bytes)
        {
            for (int line = 0; line < layout.LineCount; line++)
            {
                float width = layout.Width(line);
                float x = text.Alignment switch
                {
                    TextAlignment.Center => text.Position.X - width / 2f,
                    TextAlignment.Right => text.Position.X - width,
                    _ => text.Position.X,
                };
                var position = new Vector2(x, text.Position.Y + line * size);
                sbyte* characters = layout.Line(bytes, line);
                if (shadow) DrawTextEx(font.Font, characters, position + new Vector2(ShadowOffset), size, spacing, shadowColor);
                DrawTextEx(font.Font, characters, position, size, spacing, color);
            }
        }
    }

    // Sorting by order and then by enable position keeps ties in enable order even though the sort itself is not stable.
    private readonly record struct DrawKey(int SortOrder, int Index) : IComparable<DrawKey>
    {
        public int CompareTo(DrawKey other) => SortOrder != other.SortOrder ? SortOrder.CompareTo(other.SortOrder) : Index.CompareTo(other.Index);
    }
}
