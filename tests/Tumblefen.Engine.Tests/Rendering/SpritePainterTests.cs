/*
 * Paints a circle with a rounded rectangle over it on a 64-pixel sprite and checks single pixels
 * for solid, clear, blended and edge coverage. At turns float channels into rounded bytes, so the
 * expected colours can be written as exact byte values.
 */
using System.Numerics;
using Tumblefen.Engine.Mathematics;
using Tumblefen.Engine.Rendering;

namespace Tumblefen.Engine.Tests.Rendering;

public sealed class SpritePainterTests
{
    private static (byte R, byte G, byte B, byte A) At(Sprite sprite, int x, int y)
    {
        var c = sprite.Texture.GetPixel(x, y);
        return ((byte)MathF.Round(c.R * 255f), (byte)MathF.Round(c.G * 255f), (byte)MathF.Round(c.B * 255f), (byte)MathF.Round(c.A * 255f));
    }

    [Fact]
    public void Shapes_AreSolidInside_ClearOutside_AndSoftOnlyAtTheirEdge()
    {
        var sprite = new SpritePainter(64)
            .Circle(new Vector2(0.5f), 15.5f / 64f, Color.FromBytes(255, 0, 0))
            .RoundedRect(new Vector2(0.45f), new Vector2(0.1f), 0.02f, Color.FromBytes(0, 0, 255, 128))
            .ToSprite("Test");

        Assert.Equal((255, 0, 0, 255), At(sprite, 20, 32));
        Assert.Equal((0, 0, 0, 0), At(sprite, 2, 2));
        // Half-transparent blue over red, stored straight (not premultiplied).
        Assert.Equal((127, 0, 128, 255), At(sprite, 32, 32));
        // A pixel whose centre lies on the circle is half covered.
        var edge = At(sprite, 16, 32);
        Assert.InRange(edge.A, 120, 136);
        Assert.Equal(255, edge.R);
    }
}
