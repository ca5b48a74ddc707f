/*
 * Checks the mip chains that `DeviceTextures` builds in memory: how many levels there are, how
 * many bytes they take and what the texels hold. The levels lie one after another in a single
 * array, largest first, four bytes to a texel, so the caller sizes the array with `MipChainSize`
 * before `BuildMipChain` fills it.
 */
using Tumblefen.Engine.Raylib;

namespace Tumblefen.Engine.Tests.Rendering;

public sealed class MipChainTests
{
    [Theory]
    // size, then every level's size down to 1 x 1, as GL expects them for a complete texture
    [InlineData(192, 192, "192x192 96x96 48x48 24x24 12x12 6x6 3x3 1x1")]
    [InlineData(256, 64, "256x64 128x32 64x16 32x8 16x4 8x2 4x1 2x1 1x1")]
    [InlineData(5, 3, "5x3 2x1 1x1")]
    [InlineData(1, 1, "1x1")]
    public void Levels_HalveDownToOnePixel(int width, int height, string expected)
    {
        int levels = DeviceTextures.MipLevelCount(width, height);
        var sizes = new List<string>();
        int bytes = 0;
        // Integer halving drops the odd texel and stops at 1: 5x3 gives 2x1, then 1x1, which is 60
        // + 8 + 4 = 72 bytes.
        for (int level = 0, w = width, h = height; level < levels; level++, w = Math.Max(w / 2, 1), h = Math.Max(h / 2, 1))
        {
            sizes.Add($"{w}x{h}");
            bytes += w * h * 4;
        }

        Assert.Equal(expected, string.Join(' ', sizes));
        Assert.Equal(bytes, DeviceTextures.MipChainSize(width, height, levels));
    }

    [Fact]
    public void BuildMipChain_KeepsThePictureAndAveragesEachFourTexels()
    {
        // 4 x 2: the left square is 0, 1, 2, 4 in every channel, the right one 10, 20, 30, 40 in red only.
        byte[] picture = Picture(4, 2, (x, y, c) => x < 2 ? (byte)new[] { 0, 1, 2, 4 }[y * 2 + x] : c == 0 ? (byte)(10 * (y * 2 + x - 1)) : (byte)0);
        var chain = new byte[DeviceTextures.MipChainSize(4, 2, 3)];

        DeviceTextures.BuildMipChain(picture, 4, 2, 3, chain);

        Assert.Equal(picture, chain[..32]);
        // Level 1, 2 x 1: (0 + 1 + 2 + 4) / 4 = 1.75 rounds to 2 in every channel; (10 + 20 + 30 + 40) / 4 = 25 in red.
        Assert.Equal(new byte[] { 2, 2, 2, 2, 25, 0, 0, 0 }, chain[32..40]);
        // Level 2, 1 x 1: the average of level 1.
        Assert.Equal(new byte[] { 14, 1, 1, 1 }, chain[40..44]);
    }

    [Fact]
    public void BuildMipChain_TakesTheMiddleTexelWhereThreeBecomeOne()
    {
        byte[] picture = Picture(3, 3, (x, y, c) => (byte)(10 * (y * 3 + x) + c));
        var chain = new byte[DeviceTextures.MipChainSize(3, 3, 2)];

        DeviceTextures.BuildMipChain(picture, 3, 3, 2, chain);

        // Level 0 takes 3 * 3 * 4 = 36 bytes. The middle texel (1, 1) holds 10 * 4 + c, whereas
        // averaging the top left four would give 20 + c.
        Assert.Equal(new byte[] { 40, 41, 42, 43 }, chain[36..40]);
    }

    private static byte[] Picture(int width, int height, Func<int, int, int, byte> channel)
    {
        var pixels = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                for (int c = 0; c < 4; c++) pixels[(y * width + x) * 4 + c] = channel(x, y, c);
            }
        }
        return pixels;
    }
}
