/*
 * Checks how a renderer stores per-slot property blocks and how its slots follow the material
 * list. Tests boot a host, get a MeshRenderer from NewRenderer, hand blocks over with
 * SetPropertyBlock, and read the result back through HasPropertyBlock or ColorOf. The two static
 * materials only tell slots apart, so the tests share them.
 */
using Tumblefen.Engine.Hosting;
using Tumblefen.Engine.Rendering;
using EngineColor = Tumblefen.Engine.Mathematics.Color;

namespace Tumblefen.Engine.Tests.Rendering;

public sealed class RendererTests
{
    private static readonly Material Trim = new("Trim", EngineColor.White);
    private static readonly Material Body = new("Body", EngineColor.Black);

    [Fact]
    public void SetPropertyBlock_KeepsACopy_SoLaterChangesToTheBlockShowOnlyWhenHandedOverAgain()
    {
        using var host = TestHosts.Boot(_ => { });
        var renderer = NewRenderer(host, Trim, Body);
        var block = new MaterialPropertyBlock();
        block.SetColor(MaterialProperties.BaseColor, EngineColor.FromHex(0xFF0000));

        // The renderer must copy here: the block is recoloured green and then emptied below, yet
        // slot 1 still has to read back red.
        renderer.SetPropertyBlock(block, 1);
        block.SetColor(MaterialProperties.BaseColor, EngineColor.FromHex(0x00FF00));
        block.Clear();

        Assert.Equal(EngineColor.FromHex(0xFF0000), ColorOf(renderer, 1));
        Assert.False(renderer.HasPropertyBlock(0));
        // The block is empty by now, so handing it over removes the slot's override instead of
        // storing an empty one.
        renderer.SetPropertyBlock(block, 1);
        Assert.False(renderer.HasPropertyBlock(1));
    }

    [Fact]
    public void Slots_FollowTheMaterials_KeepingTheBlocksOfSlotsThatRemain()
    {
        using var host = TestHosts.Boot(_ => { });
        var renderer = NewRenderer(host, Trim, Body, Trim);
        var block = new MaterialPropertyBlock();
        block.SetFloat(MaterialProperties.Shininess, 0.9f);
        renderer.SetPropertyBlock(block, 0);
        renderer.SetPropertyBlock(block, 2);

        // Going from three slots to two keeps blocks by index, not by material: slot 0 keeps its
        // block although its material changes from Trim to Body, and slot 2 stops existing.
        renderer.SetMaterials(Body, Trim);

        Assert.Equal([Body, Trim], renderer.Materials);
        Assert.True(renderer.HasPropertyBlock(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => renderer.SetPropertyBlock(block, 2));
        // Assigning the single material shrinks the list to one slot, so index 1 is now out of
        // range.
        renderer.Material = Trim;
        Assert.Equal(1, renderer.MaterialCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => renderer.HasPropertyBlock(1));
    }

    private static MeshRenderer NewRenderer(GameHost host, params Material[] materials)
    {
        var renderer = host.Scenes.ActiveScene!.CreateObject("Block").AddComponent<MeshRenderer>();
        renderer.SetMaterials(materials);
        return renderer;
    }

    private static EngineColor ColorOf(Renderer renderer, int slot)
    {
        var read = new MaterialPropertyBlock();
        renderer.GetPropertyBlock(read, slot);
        // Asserting here makes a missing override fail the test rather than compare a default
        // colour.
        Assert.True(read.TryGetColor(MaterialProperties.BaseColor, out var color));
        return color;
    }
}
