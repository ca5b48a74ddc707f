using Tumblefen.Engine.Mathematics;

namespace Tumblefen.Engine.Rendering;

/// <summary>
/// A 2D texture of RGBA pixels held in memory, row by row from the top, four bytes each. Plain data: the backend uploads it on first draw
/// and again whenever <see cref="Version"/> changes.
/// </summary>
public sealed class PixelTexture : Texture
{
    private readonly byte[] _pixels;

    /// <summary>A texture of opaque white pixels.</summary>
    public PixelTexture(string name, int width, int height) : base(name, width, height)
    {
        _pixels = new byte[width * height * 4];
        Array.Fill(_pixels, (byte)255);
    }

    /// <summary>The pixels, <see cref="Texture.Width"/> x <see cref="Texture.Height"/> x 4 bytes; call <see cref="MarkChanged"/> after editing them.</summary>
    public Span<byte> Pixels => _pixels;

    /// <summary>Bumped by <see cref="MarkChanged"/> and <see cref="SetPixel"/>.</summary>
    public int Version { get; private set; }

    /// <summary>Set by the backend: its uploaded copy.</summary>
    internal object? DeviceHandle { get; set; }

    /// <param name="x">From the left, in pixels.</param>
    /// <param name="y">From the top, in pixels.</param>
    public void SetPixel(int x, int y, Color color)
    {
        int i = PixelOffset(x, y);
        _pixels[i] = ToByte(color.R);
        _pixels[i + 1] = ToByte(color.G);
        _pixels[i + 2] = ToByte(color.B);
        _pixels[i + 3] = ToByte(color.A);
        Version++;
    }

    public Color GetPixel(int x, int y)
    {
        int i = PixelOffset(x, y);
        return Color.FromBytes(_pixels[i], _pixels[i + 1], _pixels[i + 2], _pixels[i + 3]);
    }

    public void MarkChanged() => Version++;

    private int PixelOffset(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y}) is outside the {Width}x{Height} texture.");
        return (y * Width + x) * 4;
    }

    private static byte ToByte(float channel) => (byte)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f);
}
