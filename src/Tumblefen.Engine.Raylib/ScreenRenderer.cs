/*
 * Walks each enabled canvas's tree of elements and turns its images and labels into raylib 2D
 * calls. Draw opens the 2D mode, and DrawNode recurses down the tree, handing each child its
 * parent's origin, scale, rectangle and alpha as arguments, so nothing needs restoring on the way
 * back up. DrawImage and DrawLabel then work on a finished rectangle in canvas units. Between
 * frames the object keeps the textures, one text layout per label and the sort buffer. EndFrame
 * follows the drawing of each frame, and Dispose ends the use of the textures.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Tumblefen.Engine.Interface;
using static Raylib_cs.Raylib;
using EngineColor = Tumblefen.Engine.Mathematics.Color;
using EngineImage = Tumblefen.Engine.Interface.Image;
using Transform = Tumblefen.Engine.Core.Transform;

namespace Tumblefen.Engine.Raylib;

/// <summary>
/// Draws the interface over the 3D view, in canvas units through the letterbox: canvases by sort order, and in each the
/// element tree in hierarchy order, parents before children. Rectangles are resolved on the way down (anchors, pivot,
/// scale), and every canvas group's alpha multiplies into what lies under it. Allocates nothing per frame once each
/// label's layout and each sprite's texture exist.
/// </summary>
internal sealed class ScreenRenderer : RaylibCalls, IDisposable
{
    /// <summary>Layers of a soft shadow; more is smoother and costs a draw each.</summary>
    private const int ShadowLayers = 6;

    /// <summary>
    /// Keys are held weakly and compared by reference, so a label's layout can be collected along
    /// with the label and nothing has to be removed by hand.
    /// </summary>
    private readonly ConditionalWeakTable<Label, TextLayout> _layouts = new();
    private readonly DeviceTextures _textures = new();
    /// <summary>
    /// Reused between frames; the sort takes it by reference, so it can put a larger array in its
    /// place. Only the first count entries belong to the current frame.
    /// </summary>
    private Canvas[] _order = new Canvas[8];
    /// <summary>
    /// Set at the start of Draw, before any label is reached, which spares passing it through the
    /// recursion.
    /// </summary>
    private TextFont _font = null!;

    public void Draw(IReadOnlyList<Canvas> canvases, Letterbox letterbox, TextFont font)
    {
        if (canvases.Count == 0) return;
        _font = font;
        int count = InterfaceOrder.Sort(canvases, ref _order);
        BeginMode2D(letterbox.CanvasCamera);
        for (int i = 0; i < count; i++)
        {
            var canvas = _order[i];
            if (!canvas.IsActiveAndEnabled) continue;
            // The canvas's own node goes through DrawNode too, with the whole reference area as
            // its parent rectangle and nothing yet scaled or faded.
            DrawNode(canvas.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, CanvasSpace.ReferenceSize, 1f);
        }
        EndMode2D();
        // Drops the references, so that a destroyed canvas is not kept alive by the buffer.
        Array.Clear(_order, 0, count);
    }

    /// <summary>Counts the frame for the texture cache; call once per drawn frame.</summary>
    public void EndFrame() => _textures.EndFrame();

    public void Dispose() => _textures.Dispose();

    // origin and scale map the parent's own space to the canvas; parentMin and parentSize are the parent's rectangle there.
    private void DrawNode(Transform node, Vector2 origin, Vector2 scale, Vector2 parentMin, Vector2 parentSize, float alpha)
    {
        var obj = node.SceneObject;
        // Checking the node's own flag is enough: an inactive parent has already ended the walk
        // above it.
        if (!obj.ActiveSelf) return;
        if (obj.GetComponent<CanvasGroup>() is { IsActiveAndEnabled: true } group) alpha *= group.Alpha;
        // Alpha only multiplies on the way down, so a group at zero hides its whole subtree, which
        // is skipped without being laid out.
        if (alpha <= 0f) return;

        var childOrigin = origin;
        var childScale = scale;
        var childMin = parentMin;
        var childSize = parentSize;
        // A node without a rectangle draws no image or label of its own and passes its parent's
        // space on unchanged.
        if (obj.GetComponent<RectTransform>() is { } rect)
        {
            rect.Layout(parentMin, parentSize, out var pivotInParent, out var size);
            var localScale = node.LocalScale;
            // The pivot becomes the origin of the node's own space. With parent origin (0, 0) and
            // scale 1, a pivot at (100, 50), a local scale of 2 and a local rectangle from (-20,
            // -10) sized 40 by 20, the drawn rectangle starts at (60, 30) and measures 80 by 40.
            childOrigin = origin + pivotInParent * scale;
            childScale = scale * new Vector2(localScale.X, localScale.Y);
            (childMin, childSize) = rect.LocalRect(size);
            var drawnMin = childOrigin + childMin * childScale;
            var drawnSize = childSize * childScale;
            // Components draw in their order on the object, later ones over earlier ones, and the
            // children after them cover both.
            for (int i = 0; i < obj.ComponentCount; i++)
            {
                switch (obj.GetComponentAt(i))
                {
                    case EngineImage { IsActiveAndEnabled: true } image:
                        DrawImage(image, drawnMin, drawnSize, childScale, alpha);
                        break;
                    case Label { IsActiveAndEnabled: true } label:
                        DrawLabel(label, drawnMin, drawnSize, childScale, alpha);
                        break;
                }
            }
        }
        for (int i = 0; i < node.ChildCount; i++) DrawNode(node.GetChild(i), childOrigin, childScale, childMin, childSize, alpha);
    }

    private void DrawImage(EngineImage image, Vector2 min, Vector2 size, Vector2 scale, float alpha)
    {
        var color = image.DrawnColor;
        color = color.WithAlpha(color.A * alpha);
        // A negative scale mirrors; draw the rectangle the right way round.
        var a = Vector2.Min(min, min + size);
        size = Vector2.Abs(size);
        if (size.X < 0.5f || size.Y < 0.5f) return;
        float unit = MathF.Abs(MathF.Min(scale.X, scale.Y));
        float radius = image.CornerRadius * unit;

        // The shadow goes first, to lie beneath the fill. It and the outline have their own alpha,
        // so they show even when the image's colour is transparent.
        if (image.ShadowColor.A > 0f)
        {
            DrawShadow(a + image.ShadowOffset * unit, size, radius, image.ShadowSoftness * unit, image.ShadowColor.WithAlpha(image.ShadowColor.A * alpha));
        }
        if (image.ActiveSprite is { } sprite)
        {
            if (!_textures.TryGet(sprite.Texture, out var texture)) return;
            var target = new Rectangle(a, size);
            if (image.PreserveAspect)
            {
                // The smaller ratio fits the whole sprite inside: a 50 by 50 sprite in 200 by 100
                // gets min(4, 2) = 2, is drawn 100 by 100 and is centred 50 from the left.
                float fit = MathF.Min(size.X / sprite.Width, size.Y / sprite.Height);
                var drawn = new Vector2(sprite.Width * fit, sprite.Height * fit);
                target = new Rectangle(a + (size - drawn) / 2f, drawn);
            }
            if (color.A > 0f) DrawTexturePro(texture, new Rectangle(0f, 0f, sprite.Width, sprite.Height), target, Vector2.Zero, 0f, Conversions.ToRaylib(color));
        }
        else if (color.A > 0f)
        {
            FillRounded(a, size, radius, color);
        }
        if (image.OutlineColor.A > 0f && image.OutlineWidth > 0f)
        {
            float width = image.OutlineWidth * unit;
            var outline = image.OutlineColor.WithAlpha(image.OutlineColor.A * alpha);
            var inner = new Rectangle(a + new Vector2(width / 2f), size - new Vector2(width));
            if (radius > 0f)
            {
                DrawRectangleRoundedLinesEx(inner, Roundness(inner.Size, MathF.Max(radius - width / 2f, 0f)), 0, width, Conversions.ToRaylib(outline));
            }
            else
            {
                DrawRectangleLinesEx(new Rectangle(a, size), width, Conversions.ToRaylib(outline));
            }
        }
    }

    // Stacked rounded rectangles, each a little larger and fainter: a cheap soft edge that needs no blur pass.
    private static void DrawShadow(Vector2 min, Vector2 size, float radius, float softness, EngineColor color)
    {
        float layerAlpha = color.A / ShadowLayers;
        for (int k = ShadowLayers - 1; k >= 0; k--)
        {
            // Runs from the largest layer to the smallest. With a softness of 12 the layers grow
            // by 9, 6.6, 4.2, 1.8, -0.6 and -3, so the fade straddles the rectangle's edge.
            float grow = softness * k / (ShadowLayers - 1) - softness * 0.25f;
            FillRounded(min - new Vector2(grow), size + new Vector2(2f * grow), MathF.Max(radius + grow, 0f), color.WithAlpha(layerAlpha));
        }
    }

    private static void FillRounded(Vector2 min, Vector2 size, float radius, EngineColor color)
    {
        // A shadow layer with negative growth can shrink a small rectangle to nothing; stopping
        // here also keeps Roundness from dividing by zero.
        if (size.X <= 0f || size.Y <= 0f) return;
        var rectangle = new Rectangle(min, size);
        // Zero segments lets raylib pick enough for a smooth corner of this size.
        if (radius > 0.5f) DrawRectangleRounded(rectangle, Roundness(size, radius), 0, Conversions.ToRaylib(color));
        else DrawRectangleRec(rectangle, Conversions.ToRaylib(color));
    }

    // raylib's roundness is the corner radius as a fraction of half the shorter side.
    private static float Roundness(Vector2 size, float radius) => Math.Clamp(radius / (MathF.Min(size.X, size.Y) / 2f), 0f, 1f);

    private unsafe void DrawLabel(Label label, Vector2 min, Vector2 size, Vector2 scale, float alpha)
    {
        var text = label.DisplayChars;
        float fontSize = label.FontSize * MathF.Abs(scale.Y);
        var color = label.DrawnColor;
        color = color.WithAlpha(color.A * alpha);
        // Unlike an image, a label whose own colour is transparent loses its shadow and outline as
        // well.
        if (text.Length == 0 || fontSize < 1f || color.A <= 0f) return;
        if (!_layouts.TryGetValue(label, out var layout))
        {
            layout = new TextLayout();
            _layouts.Add(label, layout);
        }
        // Has to run before the line count, widths and bytes below are read, since they depend on
        // this text, size and font.
        layout.Update(text, fontSize, _font);

        var a = Vector2.Min(min, min + size);
        size = Vector2.Abs(size);
        float spacing = _font.Spacing(fontSize);
        // Lines advance by exactly the font size: three lines at 20 make 60, which centred in a
        // height of 100 starts 20 down. A block taller than the rectangle overflows it.
        float blockHeight = layout.LineCount * fontSize;
        float top = label.VerticalAlignment switch
        {
            VerticalAlignment.Top => a.Y,
            VerticalAlignment.Bottom => a.Y + size.Y - blockHeight,
            _ => a.Y + (size.Y - blockHeight) / 2f,
        };
        float unit = MathF.Abs(scale.Y);
        bool shadow = label.ShadowColor.A > 0f;
        bool outline = label.OutlineColor.A > 0f && label.OutlineWidth > 0f;
        var shadowColor = Conversions.ToRaylib(label.ShadowColor.WithAlpha(label.ShadowColor.A * alpha));
        var outlineColor = Conversions.ToRaylib(label.OutlineColor.WithAlpha(label.OutlineColor.A * alpha));
        var mainColor = Conversions.ToRaylib(color);
        float outlineWidth = label.OutlineWidth * unit;
        // Pinned because raylib reads the characters through a raw pointer, which is valid only
        // inside this block.
        fixed (byte* bytes = layout.Bytes)
        {
            for (int line = 0; line < layout.LineCount; line++)
            {
                float width = layout.Width(line);
                float x = label.Alignment switch
                {
                    TextAlignment.Left => a.X,
                    TextAlignment.Right => a.X + size.X - width,
                    _ => a.X + (size.X - width) / 2f,
                };
                var position = new Vector2(x, top + line * fontSize);
                sbyte* characters = layout.Line(bytes, line);
                // Shadow, outline and text are finished line by line, so a lower line's shadow or
                // outline can fall over the line above.
                if (shadow) DrawTextEx(_font.Font, characters, position + label.ShadowOffset * unit, fontSize, spacing, shadowColor);
                if (outline)
                {
                    // Eight copies around the text make an even outline at the sizes the game uses.
                    for (int k = 0; k < 8; k++)
                    {
                        float angle = k * MathF.PI / 4f;
                        var offset = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * outlineWidth;
                        DrawTextEx(_font.Font, characters, position + offset, fontSize, spacing, outlineColor);
                    }
                }
                DrawTextEx(_font.Font, characters, position, fontSize, spacing, mainColor);
            }
        }
    }
}
