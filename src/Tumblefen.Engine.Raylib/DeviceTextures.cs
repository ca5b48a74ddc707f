using System.Diagnostics;
using Raylib_cs;
using Tumblefen.Engine.Rendering;
using static Raylib_cs.Raylib;

namespace Tumblefen.Engine.Raylib;

/// <summary>
/// The GPU copies of the engine's pixel textures: uploaded on first draw, refreshed when the texture's version moves on,
/// and unloaded after going undrawn for a while (a destroyed texture is never drawn, so it goes then) or when the window
/// closes. Like the meshes' copies, each texture keeps its copy in its device slot, marked with the cache that made it.
/// The interface and the world each have a cache and may draw the same picture (the coin): a copy made by another live
/// cache is used as it is, and counted drawn in its maker's books, which keeps it.
/// </summary>
internal sealed class DeviceTextures : DeviceCache<DeviceTextures.DeviceTexture>
{
    /// <summary>The uploaded copy of <paramref name="texture"/>, current with its version; false for a destroyed texture or one of another kind.</summary>
    public bool TryGet(Texture? texture, out Texture2D uploaded)
    {
        uploaded = default;
        if (texture is not PixelTexture pixels || pixels.IsDestroyed) return false;
        if (pixels.DeviceHandle is not DeviceTexture device || device.Owner.IsDisposed)
        {
            long start = Stopwatch.GetTimestamp();
            device = new DeviceTexture(this, pixels, Upload(pixels), pixels.Version);
            DeviceUploadClock.AddSince(start);
            pixels.DeviceHandle = device;
            Track(device);
        }
        else if (device.Version != pixels.Version)
        {
            device.Version = pixels.Version;
            UpdateTexture<byte>(device.Uploaded, pixels.Pixels);
            var refreshed = device.Uploaded;
            if (refreshed.Mipmaps > 1) GenTextureMipmaps(ref refreshed);
        }
        device.Owner.MarkDrawn(device);
        uploaded = device.Uploaded;
        return uploaded.Id != 0;
    }

    private unsafe Texture2D Upload(PixelTexture texture)
    {
        // Icons are painted large and often drawn small; mipmaps keep them smooth at every size. They are made here, each
        // level the linear halving of the one before as the driver makes them, and uploaded with the picture: a software
        // renderer's first mipmap generation costs it a good part of a tenth of a second.
        int levels = MipLevelCount(texture.Width, texture.Height);
        int size = MipChainSize(texture.Width, texture.Height, levels);
        if (_mipChain.Length < size) _mipChain = new byte[size];
        BuildMipChain(texture.Pixels, texture.Width, texture.Height, levels, _mipChain);
        fixed (byte* pixels = _mipChain)
        {
            var image = new Image { Data = pixels, Width = texture.Width, Height = texture.Height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
            var uploaded = LoadTextureFromImage(image);
            if (uploaded.Id == 0) return uploaded;
            SetTextureFilter(uploaded, TextureFilter.Trilinear);
            return uploaded;
        }
    }

    // Scratch for the mipmap chain of the texture being uploaded, kept for the next.
    private byte[] _mipChain = [];

    /// <summary>Levels down to 1 x 1, as GL counts them: each halves the one before, rounding down, never below 1.</summary>
    internal static int MipLevelCount(int width, int height) => 1 + (int)Math.Log2(Math.Max(width, height));

    internal static int MipChainSize(int width, int height, int levels)
    {
        int size = 0;
        for (int level = 0; level < levels; level++)
        {
            size += width * height * 4;
            width = Math.Max(width / 2, 1);
            height = Math.Max(height / 2, 1);
        }
        return size;
    }

    /// <summary>
    /// The picture (RGBA, row by row) followed by its smaller levels, one after the other as raylib uploads them. Each level
    /// samples the one before linearly at its texels' centres, as a GL blit does: a plain average of four texels where the
    /// size halves evenly, the middle texel where an odd size of 3 becomes 1.
    /// </summary>
    internal static void BuildMipChain(ReadOnlySpan<byte> picture, int width, int height, int levels, Span<byte> chain)
    {
        picture[..(width * height * 4)].CopyTo(chain);
        int source = 0;
        int target = width * height * 4;
        for (int level = 1; level < levels; level++)
        {
            int w = Math.Max(width / 2, 1);
            int h = Math.Max(height / 2, 1);
            Halve(chain.Slice(source, width * height * 4), width, height, chain.Slice(target, w * h * 4), w, h);
            source = target;
            target += w * h * 4;
            width = w;
            height = h;
        }
    }

    private static void Halve(ReadOnlySpan<byte> from, int fromWidth, int fromHeight, Span<byte> to, int width, int height)
    {
        for (int y = 0; y < height; y++)
        {
            Sample(y, height, fromHeight, out int y0, out int y1, out float fy);
            for (int x = 0; x < width; x++)
            {
                Sample(x, width, fromWidth, out int x0, out int x1, out float fx);
                for (int c = 0; c < 4; c++)
                {
                    float top = from[(y0 * fromWidth + x0) * 4 + c] * (1f - fx) + from[(y0 * fromWidth + x1) * 4 + c] * fx;
                    float bottom = from[(y1 * fromWidth + x0) * 4 + c] * (1f - fx) + from[(y1 * fromWidth + x1) * 4 + c] * fx;
                    to[(y * width + x) * 4 + c] = (byte)(top * (1f - fy) + bottom * fy + 0.5f);
                }
            }
        }
    }

    // Where texel i of a row of n lands in the row of from texels: the two texels either side of its centre and the
    // weight of the second, clamped to the edge.
    private static void Sample(int i, int n, int from, out int first, out int second, out float weight)
    {
        float centre = (i + 0.5f) * from / n - 0.5f;
        first = (int)MathF.Floor(centre);
        weight = centre - first;
        second = Math.Min(first + 1, from - 1);
        first = Math.Clamp(first, 0, from - 1);
    }

    protected override void Release(DeviceTexture device)
    {
        if (device.Uploaded.Id != 0) UnloadTexture(device.Uploaded);
        if (device.Source.DeviceHandle == device) device.Source.DeviceHandle = null;
    }

    internal sealed class DeviceTexture(DeviceTextures owner, PixelTexture source, Texture2D uploaded, int version) : DeviceCopy
    {
        public DeviceTextures Owner { get; } = owner;

        public PixelTexture Source { get; } = source;

        public Texture2D Uploaded { get; } = uploaded;

        public int Version { get; set; } = version;
    }
}
