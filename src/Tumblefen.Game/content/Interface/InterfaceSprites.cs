/*
 * Paints six icons from simple shapes and keeps each as one shared sprite. Each icon property
 * reads a Lazy, whose first read runs the matching painter; later reads return the same Sprite.
 * PaintAll forces all six up front. The painters place shapes in fractions of the icon, with (0.5,
 * 0.5) as its middle.
 */
using System.Numerics;
using Tumblefen.Engine.Mathematics;
using Tumblefen.Engine.Rendering;

namespace Tumblefen.Game.Content.Interface;

/// <summary>The interface's icons, painted in code once on first use and shared.</summary>
public static class InterfaceSprites
{
    private const int IconSize = 192;

    private static readonly Color Gold = Color.FromHex(0xFFC93C);
    private static readonly Color GoldDark = Color.FromHex(0xE09A12);
    private static readonly Color GoldLight = Color.FromHex(0xFFE58A);
    private static readonly Color Ink = Color.FromHex(0x2B2D42);

    /// <summary>
    /// A Lazy built from a delegate alone locks while it runs, so threads that ask at the same
    /// moment wait and share one sprite. If a painter throws, later reads throw the same exception
    /// again.
    /// </summary>
    private static readonly Lazy<Sprite> LazyCoin = new(PaintCoin);
    private static readonly Lazy<Sprite> LazySoundOn = new(() => PaintSpeaker(muted: false));
    private static readonly Lazy<Sprite> LazySoundOff = new(() => PaintSpeaker(muted: true));
    private static readonly Lazy<Sprite> LazyRetry = new(PaintRetry);
    private static readonly Lazy<Sprite> LazyNext = new(PaintNext);
    private static readonly Lazy<Sprite> LazyHand = new(PaintHand);

    /// <summary>Paints every icon now, on the calling thread (any thread), so that no frame has to wait for one.</summary>
    public static void PaintAll()
    {
        // A new icon has to be listed here too; left out, it would be painted on its first read
        // instead.
        Lazy<Sprite>[] all = [LazyCoin, LazySoundOn, LazySoundOff, LazyRetry, LazyNext, LazyHand];
        foreach (var sprite in all) _ = sprite.Value;
    }

    /// <summary>A gold coin with a rim and a star.</summary>
    public static Sprite Coin => LazyCoin.Value;

    /// <summary>A white speaker with sound waves.</summary>
    public static Sprite SoundOn => LazySoundOn.Value;

    /// <summary>A white speaker, crossed out.</summary>
    public static Sprite SoundOff => LazySoundOff.Value;

    /// <summary>A white circular arrow: try again.</summary>
    public static Sprite Retry => LazyRetry.Value;

    /// <summary>A white arrow head pointing right: go on.</summary>
    public static Sprite Next => LazyNext.Value;

    /// <summary>A white tapping finger, for the start prompt.</summary>
    public static Sprite Hand => LazyHand.Value;

    private static Sprite PaintCoin()
    {
        // The dark disc goes down first, 0.03 further along y, so the gold one leaves a crescent
        // of it as the rim. Its far edge reaches 0.5 + 0.03 + 0.46 = 0.99, just inside the icon.
        var centre = new Vector2(0.5f);
        var painter = new SpritePainter(IconSize)
            .Circle(centre + new Vector2(0f, 0.03f), 0.46f, GoldDark)
            .Circle(centre, 0.46f, Gold)
            .Ring(centre, 0.36f, 0.05f, GoldDark.WithAlpha(0.55f))
            .Polygon(GoldDark, Star(centre + new Vector2(0f, 0.015f), 0.22f, 0.1f))
            .Polygon(GoldLight, Star(centre, 0.22f, 0.1f))
            .Arc(centre, 0.41f, 0.035f, 200f, 250f, Color.White.WithAlpha(0.7f));
        return painter.ToSprite("Coin");
    }

    private static Sprite PaintSpeaker(bool muted)
    {
        var white = Color.White;
        // The box overlaps the horn from x 0.28 to 0.32, so no gap shows between them.
        var painter = new SpritePainter(IconSize)
            .RoundedRect(new Vector2(0.16f, 0.38f), new Vector2(0.16f, 0.24f), 0.03f, white)
            .Polygon(white, new Vector2(0.28f, 0.38f), new Vector2(0.5f, 0.2f), new Vector2(0.5f, 0.8f), new Vector2(0.28f, 0.62f));
        if (muted)
        {
            // The chain's result is dropped, so this relies on the calls changing painter itself.
            painter.Line(new Vector2(0.6f, 0.36f), new Vector2(0.84f, 0.64f), 0.075f, white)
                .Line(new Vector2(0.84f, 0.36f), new Vector2(0.6f, 0.64f), 0.075f, white);
        }
        else
        {
            painter.Arc(new Vector2(0.5f, 0.5f), 0.15f, 0.065f, -45f, 45f, white)
                .Arc(new Vector2(0.5f, 0.5f), 0.3f, 0.065f, -50f, 50f, white);
        }
        return painter.ToSprite(muted ? "SoundOff" : "SoundOn");
    }

    private static Sprite PaintRetry()
    {
        var centre = new Vector2(0.5f);
        // The arc covers 280 degrees, and its 320 degree end falls near (0.73, 0.31), inside the
        // triangle; move one and the other must follow.
        var painter = new SpritePainter(IconSize)
            .Arc(centre, 0.3f, 0.11f, 40f, 320f, Color.White)
            .Polygon(Color.White, new Vector2(0.66f, 0.12f), new Vector2(0.9f, 0.32f), new Vector2(0.6f, 0.42f));
        return painter.ToSprite("Retry");
    }

    private static Sprite PaintNext()
    {
        var painter = new SpritePainter(IconSize)
            .Polygon(Color.White, new Vector2(0.3f, 0.18f), new Vector2(0.8f, 0.5f), new Vector2(0.3f, 0.82f));
        return painter.ToSprite("Next");
    }

    private static Sprite PaintHand()
    {
        var white = Color.White;
        var shade = Ink.WithAlpha(0.35f);
        // The shade comes before the finger, so only a 0.012 edge of it shows. The ring's x of
        // 0.44 is the finger's middle, 0.37 + 0.14 / 2.
        var painter = new SpritePainter(IconSize)
            .Ring(new Vector2(0.44f, 0.2f), 0.14f, 0.035f, white.WithAlpha(0.8f))
            .RoundedRect(new Vector2(0.37f + 0.012f, 0.16f + 0.012f), new Vector2(0.14f, 0.5f), 0.07f, shade)
            .RoundedRect(new Vector2(0.37f, 0.16f), new Vector2(0.14f, 0.5f), 0.07f, white)
            .RoundedRect(new Vector2(0.3f, 0.46f), new Vector2(0.46f, 0.42f), 0.14f, white)
            .RoundedRect(new Vector2(0.5f, 0.4f), new Vector2(0.12f, 0.24f), 0.06f, white)
            .RoundedRect(new Vector2(0.61f, 0.43f), new Vector2(0.12f, 0.24f), 0.06f, white);
        return painter.ToSprite("Hand");
    }

    private static Vector2[] Star(Vector2 centre, float outer, float inner)
    {
        var points = new Vector2[10];
        for (int i = 0; i < points.Length; i++)
        {
            // Steps of 36 degrees from -90, with even points as tips and odd ones as notches. For
            // outer 0.22 and inner 0.1, i = 0 gives centre + (0, -0.22) and i = 1, at -54 degrees,
            // centre + (0.059, -0.081).
            float angle = -MathF.PI / 2f + i * MathF.PI / 5f;
            float radius = i % 2 == 0 ? outer : inner;
            points[i] = centre + radius * new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        }
        return points;
    }
}
