using System.Numerics;
using Tumblefen.Engine.Mathematics;

namespace Tumblefen.Engine.Rendering;

/// <summary>
/// Paints anti-aliased shapes into a square picture and makes a <see cref="Sprite"/> of it: the game's icons are drawn
/// this way, in code. Coordinates are in units of the picture's side (0..1 across, 0..1 down), so a shape drawn for a
/// 128-pixel sprite looks the same at 256. Shapes are laid over what is there with ordinary alpha blending; the edge of
/// every shape is blended over about one pixel from its exact distance, so curves stay smooth at any size.
/// </summary>
public sealed class SpritePainter
{
    private readonly int _size;
    private readonly Vector4[] _pixels;

    public SpritePainter(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 4);
        _size = size;
        _pixels = new Vector4[size * size];
    }

    public int Size => _size;

    /// <summary>A disc.</summary>
    public SpritePainter Circle(Vector2 centre, float radius, Color color) =>
        Fill(color, p => Vector2.Distance(p, centre) - radius, centre - new Vector2(radius), centre + new Vector2(radius));

    /// <summary>A ring of the given width centred on the radius.</summary>
    public SpritePainter Ring(Vector2 centre, float radius, float width, Color color) =>
        Fill(color, p => MathF.Abs(Vector2.Distance(p, centre) - radius) - width / 2f,
            centre - new Vector2(radius + width), centre + new Vector2(radius + width));

    /// <summary>
    /// Part of a ring, from <paramref name="startDegrees"/> to <paramref name="endDegrees"/> (0 points right, angles grow
    /// clockwise on the picture), with round ends.
    /// </summary>
    public SpritePainter Arc(Vector2 centre, float radius, float width, float startDegrees, float endDegrees, Color color)
    {
        float start = startDegrees * MathF.PI / 180f;
        float end = endDegrees * MathF.PI / 180f;
        var a = centre + radius * new Vector2(MathF.Cos(start), MathF.Sin(start));
        var b = centre + radius * new Vector2(MathF.Cos(end), MathF.Sin(end));
        return Fill(color, p =>
        {
            var d = p - centre;
            float angle = MathF.Atan2(d.Y, d.X);
            if (InSweep(angle, start, end)) return MathF.Abs(d.Length() - radius) - width / 2f;
            return MathF.Min(Vector2.Distance(p, a), Vector2.Distance(p, b)) - width / 2f;
        }, centre - new Vector2(radius + width), centre + new Vector2(radius + width));
    }

    /// <summary>A rectangle with rounded corners, from its top-left corner and size.</summary>
    public SpritePainter RoundedRect(Vector2 min, Vector2 size, float radius, Color color)
    {
        var half = size / 2f;
        var centre = min + half;
        radius = MathF.Min(radius, MathF.Min(half.X, half.Y));
        return Fill(color, p =>
        {
            var q = Vector2.Abs(p - centre) - half + new Vector2(radius);
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
        }, min, min + size);
    }

    /// <summary>A straight stroke with round ends.</summary>
    public SpritePainter Line(Vector2 from, Vector2 to, float width, Color color)
    {
        var pad = new Vector2(width);
        return Fill(color, p => DistanceToSegment(p, from, to) - width / 2f, Vector2.Min(from, to) - pad, Vector2.Max(from, to) + pad);
    }

    /// <summary>A filled polygon (convex or not) through the given corners.</summary>
    public SpritePainter Polygon(Color color, params Vector2[] corners)
    {
        ArgumentNullException.ThrowIfNull(corners);
        if (corners.Length < 3) throw new ArgumentException("A polygon needs three corners or more.", nameof(corners));
        var min = corners[0];
        var max = corners[0];
        foreach (var c in corners)
        {
            min = Vector2.Min(min, c);
            max = Vector2.Max(max, c);
        }
        return Fill(color, p =>
        {
            float distance = float.MaxValue;
            bool inside = false;
            for (int i = 0, j = corners.Length - 1; i < corners.Length; j = i++)
            {
                var a = corners[i];
                var b = corners[j];
                distance = MathF.Min(distance, DistanceToSegment(p, a, b));
                if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
            }
            return inside ? -distance : distance;
        }, min, max);
    }

    /// <summary>The picture so far as a sprite.</summary>
    public Sprite ToSprite(string name)
    {
        var texture = new PixelTexture(name, _size, _size);
        var bytes = texture.Pixels;
        for (int i = 0; i < _pixels.Length; i++)
        {
            var c = _pixels[i];
            // Stored premultiplied while painting; sprites are straight alpha.
            float a = c.W;
            var straight = a > 1e-6f ? new Vector3(c.X, c.Y, c.Z) / a : Vector3.Zero;
            bytes[i * 4] = ToByte(straight.X);
            bytes[i * 4 + 1] = ToByte(straight.Y);
            bytes[i * 4 + 2] = ToByte(straight.Z);
            bytes[i * 4 + 3] = ToByte(a);
        }
        texture.MarkChanged();
        return new Sprite(name, texture);
    }

    // Blends the colour over every pixel near the shape, weighted by how much of the pixel the shape covers (from the signed
    // distance, in picture units, negative inside).
    private SpritePainter Fill(Color color, Func<Vector2, float> distance, Vector2 min, Vector2 max)
    {
        float pixel = 1f / _size;
        int x0 = Math.Clamp((int)MathF.Floor(min.X * _size) - 2, 0, _size - 1);
        int y0 = Math.Clamp((int)MathF.Floor(min.Y * _size) - 2, 0, _size - 1);
        int x1 = Math.Clamp((int)MathF.Ceiling(max.X * _size) + 2, 0, _size - 1);
        int y1 = Math.Clamp((int)MathF.Ceiling(max.Y * _size) + 2, 0, _size - 1);
        var source = new Vector4(color.R * color.A, color.G * color.A, color.B * color.A, color.A);
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                var p = new Vector2((x + 0.5f) * pixel, (y + 0.5f) * pixel);
                float coverage = Math.Clamp(0.5f - distance(p) / pixel, 0f, 1f);
                if (coverage <= 0f) continue;
                ref var target = ref _pixels[y * _size + x];
                var s = source * coverage;
                target = s + target * (1f - s.W);
            }
        }
        return this;
    }

    private static bool InSweep(float angle, float start, float end)
    {
        float sweep = Wrap(end - start);
        return Wrap(angle - start) <= sweep;
    }

    private static float Wrap(float radians)
    {
        float full = 2f * MathF.PI;
        radians %= full;
        return radians < 0f ? radians + full : radians;
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float length = ab.LengthSquared();
        float t = length > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / length, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + t * ab);
    }

    private static byte ToByte(float value) => (byte)MathF.Round(Math.Clamp(value, 0f, 1f) * 255f);
}
