/*
 * Stacks flat shapes on one SpritePainter, later shapes over earlier ones, and turns the result
 * into a sprite. Paint takes the body's proportions from CharacterMeshes.SizeOf, which also sizes
 * the 3D body, then lays down shadow, body, face and cheeks in that order. It passes the same
 * painter and body rectangle to PaintAccessory, which draws last so that the accessory covers the
 * top of the body. Coordinates are fractions of the picture with y growing downward, so a smaller
 * y is higher up.
 */
using System.Numerics;
using Tumblefen.Engine.Mathematics;
using Tumblefen.Engine.Rendering;

namespace Tumblefen.Game.Content.Character;

/// <summary>
/// The shop's picture of a skin, painted in code from the skin's own look: its body shape and colour, its face and its
/// accessory, seen from the front as the camera sees the character.
/// </summary>
public static class SkinIcons
{
    /// <summary>
    /// The shapes are placed in fractions of the picture, so this can change without moving any of
    /// them.
    /// </summary>
    private const int Size = 256;

    /// <summary>
    /// Ink and CheekPink repeat the pupil and cheek colours of SkinVisuals; change them in both
    /// places or the icon stops matching the model.
    /// </summary>
    private static readonly Color Ink = Color.FromHex(0x1D1D2C);
    private static readonly Color CheekPink = Color.FromHex(0xFF8FA3, 0.9f);

    public static Sprite Paint(SkinLook look)
    {
        ArgumentNullException.ThrowIfNull(look);
        var size3 = CharacterMeshes.SizeOf(look.Shape);
        // The body fills most of the picture, leaving room above for the accessory.
        float scale = 0.58f;
        var bodySize = new Vector2(size3.X, size3.Y) * scale;
        // Centred on x = 0.5 with the feet fixed at y = 0.9, so a taller shape only raises the
        // top. The bean is 1.05 * 0.58 = 0.609 high, which puts its top at 0.291.
        var bodyMin = new Vector2(0.5f - bodySize.X / 2f, 0.9f - bodySize.Y);
        // The switch gives a share of the body's width. The ball is as wide as it is high, so half
        // its width as corner radius makes it a full circle.
        float radius = look.Shape switch
        {
            BodyShape.Ball => 0.5f,
            BodyShape.Block => 0.1f,
            _ => 0.2f,
        } * bodySize.X;
        var shade = look.Body * new Color(0.78f, 0.78f, 0.8f);
        var light = Color.Lerp(look.Body, Color.White, 0.35f);
        // The darker copy goes in first and 0.02 lower, so only a rim of it shows beneath the
        // body. The small light circle at the upper left is the highlight.
        var painter = new SpritePainter(Size)
            .RoundedRect(new Vector2(0.2f, 0.86f), new Vector2(0.6f, 0.08f), 0.04f, new Color(0f, 0f, 0f, 0.18f))
            .RoundedRect(bodyMin + new Vector2(0f, 0.02f), bodySize, radius, shade)
            .RoundedRect(bodyMin, bodySize, radius, look.Body)
            .Circle(bodyMin + new Vector2(bodySize.X * 0.26f, bodySize.Y * 0.2f), bodySize.X * 0.09f, light.WithAlpha(0.8f));

        float eyeY = bodyMin.Y + bodySize.Y * 0.36f;
        float centre = 0.5f;
        float eyeGap = bodySize.X * 0.22f;
        // The lenses replace the eyes, as they do in SkinVisuals; the cheeks and mouth below are
        // painted either way.
        if (look.Accessory == Accessory.Shades)
        {
            for (int side = -1; side <= 1; side += 2)
            {
                painter.RoundedRect(new Vector2(centre + side * eyeGap - 0.075f, eyeY - 0.045f), new Vector2(0.15f, 0.1f), 0.03f, look.Accent);
            }
            painter.Line(new Vector2(centre - 0.03f, eyeY - 0.02f), new Vector2(centre + 0.03f, eyeY - 0.02f), 0.02f, look.Accent);
        }
        else
        {
            for (int side = -1; side <= 1; side += 2)
            {
                // The pupil's offset is not mirrored by side, so both eyes look the same way. It
                // stays inside the white: an offset of about 0.014 plus radius 0.03 is below
                // 0.055.
                var eye = new Vector2(centre + side * eyeGap, eyeY);
                painter.Circle(eye, 0.055f, Color.White).Circle(eye + new Vector2(0.012f, 0.008f), 0.03f, Ink);
            }
        }
        for (int side = -1; side <= 1; side += 2)
        {
            painter.Circle(new Vector2(centre + side * bodySize.X * 0.32f, eyeY + 0.09f), 0.03f, CheekPink);
        }
        painter.Arc(new Vector2(centre, eyeY + 0.06f), 0.045f, 0.016f, 30f, 150f, Ink);
        PaintAccessory(painter, look, bodyMin, bodySize);
        return painter.ToSprite(look.Name + "Icon");
    }

    private static void PaintAccessory(SpritePainter painter, SkinLook look, Vector2 bodyMin, Vector2 bodySize)
    {
        // The body's upper edge: top minus a value lies above the body, top plus a value overlaps
        // it. Most bases start slightly below the edge so that no gap shows on a rounded top.
        float top = bodyMin.Y;
        float centre = 0.5f;
        var accent = look.Accent;
        switch (look.Accessory)
        {
            case Accessory.Tuft:
                painter.Polygon(accent, new Vector2(centre - 0.06f, top + 0.02f), new Vector2(centre + 0.05f, top - 0.13f), new Vector2(centre + 0.07f, top + 0.02f));
                break;
            case Accessory.Shades:
                painter.Circle(new Vector2(centre, top), 0.04f, accent);
                break;
            case Accessory.Leaf:
                painter.Line(new Vector2(centre, top + 0.01f), new Vector2(centre, top - 0.06f), 0.02f, accent)
                    .Polygon(accent, new Vector2(centre, top - 0.05f), new Vector2(centre + 0.09f, top - 0.12f), new Vector2(centre + 0.16f, top - 0.06f), new Vector2(centre + 0.07f, top - 0.02f));
                break;
            case Accessory.Beanie:
                // The left offsets are half the widths, 0.52 of 1.04 and 0.54 of 1.08, which keeps
                // cap and brim centred; change them in pairs.
                painter.RoundedRect(new Vector2(centre - bodySize.X * 0.52f, top - 0.07f), new Vector2(bodySize.X * 1.04f, 0.16f), 0.08f, accent)
                    .RoundedRect(new Vector2(centre - bodySize.X * 0.54f, top + 0.04f), new Vector2(bodySize.X * 1.08f, 0.05f), 0.025f, Color.White)
                    .Circle(new Vector2(centre, top - 0.09f), 0.045f, Color.White);
                break;
            case Accessory.Flame:
                painter.Polygon(accent, new Vector2(centre - 0.09f, top + 0.02f), new Vector2(centre - 0.03f, top - 0.1f), new Vector2(centre + 0.01f, top - 0.04f),
                        new Vector2(centre + 0.05f, top - 0.16f), new Vector2(centre + 0.09f, top + 0.02f))
                    .Polygon(look.Body, new Vector2(centre - 0.04f, top + 0.02f), new Vector2(centre, top - 0.06f), new Vector2(centre + 0.04f, top + 0.02f));
                break;
            case Accessory.Halo:
                painter.Ring(new Vector2(centre, top - 0.06f), 0.1f, 0.025f, accent)
                    .Circle(new Vector2(centre + bodySize.X * 0.55f, top + 0.02f), 0.03f, accent.WithAlpha(0.85f));
                break;
            case Accessory.Ears:
                for (int side = -1; side <= 1; side += 2)
                {
                    float x = centre + side * bodySize.X * 0.3f;
                    painter.Polygon(look.Body, new Vector2(x - 0.07f, top + 0.03f), new Vector2(x, top - 0.1f), new Vector2(x + 0.07f, top + 0.03f))
                        .Polygon(accent, new Vector2(x - 0.035f, top + 0.02f), new Vector2(x, top - 0.05f), new Vector2(x + 0.035f, top + 0.02f));
                }
                break;
            case Accessory.Antenna:
                // The stalk ends 0.1 above the body and the light, centred at 0.12 with radius
                // 0.04, covers its tip.
                painter.Line(new Vector2(centre, top + 0.01f), new Vector2(centre, top - 0.1f), 0.018f, look.Body)
                    .Circle(new Vector2(centre, top - 0.12f), 0.04f, accent);
                break;
        }
    }
}
