/*
 * Checks that a portrait canvas is scaled to fit a framebuffer and centred between bars, and that
 * the same rectangle turns framebuffer pixels back into canvas units. The expected corner points
 * put the canvas at 1080 by 1920 units.
 */
using System.Numerics;
using Tumblefen.Engine.Raylib;

namespace Tumblefen.Engine.Tests.Rendering;

public sealed class LetterboxTests
{
    [Theory]
    // framebuffer, then the canvas rectangle in it (x, y, width, height) and the GL viewport's y from the bottom
    [InlineData(540, 960, 0, 0, 540, 960, 0)]
    [InlineData(900, 700, 253, 0, 393, 700, 0)]
    [InlineData(1080, 2400, 0, 240, 1080, 1920, 240)]
    [InlineData(1000, 2001, 0, 112, 1000, 1777, 112)]
    [InlineData(1280, 1400, 246, 0, 787, 1400, 0)]
    public void Letterbox_FitsTheCanvasWholeAndCentred(int width, int height, int x, int y, int w, int h, int viewportY)
    {
        // For 900x700 the height is the limit: 1080 * 700 / 1920 = 393.75 becomes 393 wide, and
        // (900 - 393) / 2 = 253.5 becomes x 253.
        var letterbox = new Letterbox(width, height);

        Assert.Equal((x, y, w, h), ((int)letterbox.X, (int)letterbox.Y, (int)letterbox.Width, (int)letterbox.Height));
        Assert.Equal((x, viewportY, w, h), letterbox.Viewport);
    }

    [Theory]
    [InlineData(540, 960, 270f, 480f, 540f, 960f)]
    [InlineData(900, 700, 253f, 0f, 0f, 0f)]
    [InlineData(900, 700, 646f, 700f, 1078.3f, 1920f)]
    [InlineData(900, 700, 100f, 350f, -420f, 960f)]
    public void ToCanvas_MapsFramebufferPixelsThroughTheLetterbox(int width, int height, float px, float py, float cx, float cy)
    {
        // Points in the bars are not clamped: pixel 100 is 153 left of the canvas, and -153 * 1920
        // / 700 is about -420.
        var canvas = new Letterbox(width, height).ToCanvas(new Vector2(px, py));

        Assert.Equal(cx, canvas.X, 0.5f);
        Assert.Equal(cy, canvas.Y, 0.5f);
    }

    [Fact]
    public void Letterbox_ZeroSizedFramebuffer_StaysFinite()
    {
        // A zero-sized framebuffer gives a scale of zero, so mapping back must not divide by it.
        var letterbox = new Letterbox(0, 0);

        Assert.Equal(0f, letterbox.Width);
        Assert.True(float.IsFinite(letterbox.ToCanvas(new Vector2(10f, 10f)).X));
    }
}
