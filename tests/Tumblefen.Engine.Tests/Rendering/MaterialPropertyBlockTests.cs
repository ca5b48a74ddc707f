/*
 * Checks a block of named, typed material values: writing a name again replaces its value and
 * kind, and a read succeeds only for the kind that was stored. Further tests cover a stored
 * texture that is destroyed later, and copying one block over another.
 */
using System.Numerics;
using Tumblefen.Engine.Rendering;
using EngineColor = Tumblefen.Engine.Mathematics.Color;

namespace Tumblefen.Engine.Tests.Rendering;

public sealed class MaterialPropertyBlockTests
{
    [Fact]
    public void Set_SameNameReplacesValueAndKind_AndValuesReadBackOnlyAsTheirKind()
    {
        var block = new MaterialPropertyBlock();

        block.SetFloat("_Value", 2f);
        block.SetColor("_Value", new EngineColor(0.1f, 0.2f, 0.3f, 0.4f));
        block.SetInt("_Count", 3);
        block.SetVector("_Offset", new Vector4(1f, 2f, 3f, 4f));

        // Four writes leave three entries, because the colour took over the float's name.
        Assert.Equal(3, block.Count);
        Assert.False(block.TryGetFloat("_Value", out _));
        Assert.True(block.TryGetColor("_Value", out var color));
        Assert.Equal(new EngineColor(0.1f, 0.2f, 0.3f, 0.4f), color);
        // No conversion between kinds: the stored int 3 is not readable as a float.
        Assert.False(block.TryGetFloat("_Count", out _));
        Assert.True(block.TryGetInt("_Count", out int count) && count == 3);
        Assert.False(block.TryGetColor("_Offset", out _));
        Assert.True(block.TryGetVector("_Offset", out var offset) && offset == new Vector4(1f, 2f, 3f, 4f));
        Assert.Equal(MaterialPropertyKind.Vector, block.KindOf("_Offset"));
        Assert.Null(block.KindOf("_Missing"));
    }

    [Fact]
    public void Texture_ReadsAsAbsentOnceDestroyed()
    {
        var block = new MaterialPropertyBlock();
        var texture = new PixelTexture("Dots", 2, 2);
        block.SetTexture(MaterialProperties.BaseMap, texture);

        Assert.True(block.TryGetTexture(MaterialProperties.BaseMap, out var before) && before == texture);
        // The block is not touched here, so the next read has to notice the texture's own
        // destroyed state.
        texture.Destroy();

        Assert.False(block.TryGetTexture(MaterialProperties.BaseMap, out var after));
        Assert.Null(after);
        // The entry itself stays: HasProperty reports the name, not whether its texture is still
        // usable.
        Assert.True(block.HasProperty(MaterialProperties.BaseMap));
    }

    [Fact]
    public void CopyFrom_HoldsExactlyTheSourceValues_AndClearEmpties()
    {
        var big = new MaterialPropertyBlock();
        for (int i = 0; i < 9; i++) big.SetFloat($"_F{i}", i);
        var small = new MaterialPropertyBlock();
        small.SetFloat("_F1", 10f);

        var copy = new MaterialPropertyBlock();
        copy.CopyFrom(big);
        Assert.Equal(9, copy.Count);
        // Going from nine entries to one shows that a copy replaces the old contents instead of
        // merging; a leftover _F8 would betray a merge.
        copy.CopyFrom(small);

        Assert.Equal(1, copy.Count);
        Assert.True(copy.TryGetFloat("_F1", out float f1) && f1 == 10f);
        Assert.False(copy.HasProperty("_F8"));
        copy.Clear();
        Assert.True(copy.IsEmpty);
        Assert.False(copy.HasProperty("_F1"));
    }
}
