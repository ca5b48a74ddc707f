using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Tumblefen.Engine.Raylib;

/// <summary>
/// The map the lit shader paints moving surfaces from, made once in code: a square that tiles seamlessly, holding
/// <see cref="Cells"/> x <see cref="Cells"/> cells, each around one point scattered in it. Per pixel, red is how far the
/// pixel is from the border between its cell and the next (the second nearest point's distance less the nearest's, in
/// cells, times 2), green its distance from its cell's point (in cells, over 0.9), blue its cell's own random value and
/// alpha a smooth noise. Looking these up costs the shader a few texture reads where working them out would cost it
/// hundreds of operations a pixel; mipmaps soften them in the distance, where fine lines would shimmer.
/// </summary>
internal static class FlowMap
{
    public const int Size = 256;

    public const int Cells = 8;

    /// <summary>The map's pixels, RGBA, row by row.</summary>
    public static byte[] Paint()
    {
        var pixels = new byte[Size * Size * 4];
        float cell = (float)Size / Cells;
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                float px = (x + 0.5f) / cell, py = (y + 0.5f) / cell;
                int cx = (int)MathF.Floor(px), cy = (int)MathF.Floor(py);
                float nearest = 8f, second = 8f;
                uint id = 0;
                for (int j = -1; j <= 1; j++)
                {
                    for (int i = -1; i <= 1; i++)
                    {
                        int gx = cx + i, gy = cy + j;
                        uint h = Hash(Wrap(gx, Cells), Wrap(gy, Cells), 17u);
                        // The point keeps off its cell's very edge, so no cell shrinks to a sliver.
                        float fx = gx + 0.08f + 0.84f * Unit(h), fy = gy + 0.08f + 0.84f * Unit(h >> 16);
                        float d = MathF.Sqrt((fx - px) * (fx - px) + (fy - py) * (fy - py));
                        if (d < nearest)
                        {
                            second = nearest;
                            nearest = d;
                            id = Hash(Wrap(gx, Cells), Wrap(gy, Cells), 91u);
                        }
                        else if (d < second)
                        {
                            second = d;
                        }
                    }
                }
                float u = (float)x / Size, v = (float)y / Size;
                float noise = 0.5f * ValueNoise(u, v, 4) + 0.3f * ValueNoise(u, v, 8) + 0.2f * ValueNoise(u, v, 16);
                int k = (y * Size + x) * 4;
                pixels[k] = Byte((second - nearest) * 2f);
                pixels[k + 1] = Byte(nearest / 0.9f);
                pixels[k + 2] = Byte(Unit(id));
                pixels[k + 3] = Byte(noise);
            }
        }
        return pixels;
    }

    /// <summary>Starts painting the map on a worker thread (it takes some milliseconds), for <see cref="Upload"/> to wait for.</summary>
    public static Task<byte[]> PaintAhead() => Task.Run(Paint);

    /// <summary>Uploads the map, repeating and mipmapped; needs the window's GL context.</summary>
    public static unsafe Texture2D Upload(Task<byte[]> painting)
    {
        ArgumentNullException.ThrowIfNull(painting);
        var pixels = painting.GetAwaiter().GetResult();
        fixed (byte* data = pixels)
        {
            var image = new Image { Data = data, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var texture = LoadTextureFromImage(image);
            if (texture.Id == 0) return texture;
            GenTextureMipmaps(ref texture);
            // Each read from the nearest mipmap only: half the texel reads of blending two, for a pixel cost paid over
            // much of the view.
            SetTextureFilter(texture, TextureFilter.Bilinear);
            SetTextureWrap(texture, TextureWrap.Repeat);
            return texture;
        }
    }

    // Smooth noise over the square with period cells a side, so it tiles like the rest of the map.
    private static float ValueNoise(float u, float v, int period)
    {
        float x = u * period, y = v * period;
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float tx = Smooth(x - x0), ty = Smooth(y - y0);
        float a = Unit(Hash(Wrap(x0, period), Wrap(y0, period), (uint)period));
        float b = Unit(Hash(Wrap(x0 + 1, period), Wrap(y0, period), (uint)period));
        float c = Unit(Hash(Wrap(x0, period), Wrap(y0 + 1, period), (uint)period));
        float d = Unit(Hash(Wrap(x0 + 1, period), Wrap(y0 + 1, period), (uint)period));
        return a + (b - a) * tx + (c - a) * ty + (a - b - c + d) * tx * ty;
    }

    private static float Smooth(float t) => t * t * (3f - 2f * t);

    private static int Wrap(int i, int period) => ((i % period) + period) % period;

    private static uint Hash(int x, int y, uint salt)
    {
        uint h = (uint)x * 0x9E3779B1u ^ (uint)y * 0x85EBCA77u ^ salt * 0xC2B2AE3Du;
        h ^= h >> 16;
        h *= 0x7FEB352Du;
        h ^= h >> 15;
        h *= 0x846CA68Bu;
        h ^= h >> 16;
        return h;
    }

    private static float Unit(uint h) => (h & 0xFFFF) / 65535f;

    private static byte Byte(float value) => (byte)Math.Clamp(MathF.Round(value * 255f), 0f, 255f);
}
