/*
 * Checks how `Material.ColorIn` chooses between the material's own colour and a palette entry, and
 * which settings `Clone` carries over to the copy.
 */
using Tumblefen.Engine.Mathematics;
using Tumblefen.Engine.Rendering;
using Xunit;

namespace Tumblefen.Engine.Tests.Rendering;

public sealed class MaterialTests
{
    private static readonly Color Own = Color.FromHex(0x112233);
    private static readonly Color[] Palette = [Color.FromHex(0xAA0000), Color.FromHex(0x00BB00)];

    /// <summary>
    /// An expected -1 stands for the material's own colour. It is the answer for a negative index,
    /// for a null palette, and for index 2, one past the end of the two-colour palette.
    /// </summary>
    [Theory]
    [InlineData(-1, true, -1)]
    [InlineData(1, true, 1)]
    [InlineData(1, false, -1)]
    [InlineData(2, true, -1)]
    public void ColorIn_TakesThePaletteColourOnlyWhereThePaletteHasOne(int index, bool withPalette, int expected)
    {
        var material = new Material("Path", Own) { PaletteIndex = index };

        var color = material.ColorIn(withPalette ? Palette : null);

        Assert.Equal(expected < 0 ? Own : Palette[expected], color);
    }

    [Fact]
    public void Clone_KeepsThePaletteIndex()
    {
        var material = new Material("Path", Own) { PaletteIndex = 1 };

        // `Own` is not in the palette, so a copy that lost its index would show up here.
        Assert.Equal(Palette[1], material.Clone("Copy").ColorIn(Palette));
    }

    [Fact]
    public void Clone_KeepsHowTheSurfaceMovesAndHowItMeetsFogAndShadow()
    {
        var flow = new SurfaceFlow { Pattern = SurfacePattern.Ripples, WaveHeight = 0.3f };
        var material = new Material("Water", Own) { Flow = flow, Fog = 0.4f, CastsShadows = false };

        var copy = material.Clone("Copy");

        // The copy must hold the very same `SurfaceFlow` instance, not an equal one.
        Assert.Same(flow, copy.Flow);
        Assert.Equal(0.4f, copy.Fog);
        Assert.False(copy.CastsShadows);
    }
}
