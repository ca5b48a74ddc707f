/*
 * Exercises UnifiedRenderer, which keeps a list of material property records and writes them into
 * one property block per material slot of the renderer beside it. Fixture boots a host with a
 * given number of slots and records, so a first apply has already happened when a test begins.
 * Tests change records through SetMaterialProperty or directly, apply them, and read back through
 * Shown, ShownFloat and ShownTexture what the renderer holds. The stored record and the shown
 * value are separate states, and many tests check that one changes without the other.
 * UseDisplayPropertyName is static, so it is set only after a host exists.
 */
using System.Numerics;
using Tumblefen.Engine.Mathematics;
using Tumblefen.Engine.Rendering;
using Tumblefen.Game.Rendering;

namespace Tumblefen.Game.Tests.Rendering;

public sealed class UnifiedRendererTests
{
    private static readonly Color Red = Color.FromHex(0xFF0000);
    private static readonly Color Blue = Color.FromHex(0x0000FF);
    private static readonly Color Gold = Color.FromHex(0xFFC53D);

    /// <summary>
    /// AUTO looks among display names when the flag is true and among internal names when it is
    /// false; DISPLAY and INTERNAL ignore the flag. So "_BaseColor" under AUTO with the flag on
    /// matches nothing, and "Base Color" does. A wrong slot or a difference in letter case also
    /// finds nothing, and the call returns false.
    /// </summary>
    [Theory]
    [InlineData(false, "_BaseColor", 1, MaterialPropertyNameType.AUTO, "slot 1")]
    [InlineData(true, "_BaseColor", 1, MaterialPropertyNameType.AUTO, null)]
    [InlineData(true, "Base Color", 1, MaterialPropertyNameType.AUTO, "slot 1")]
    [InlineData(false, "Base Color", 1, MaterialPropertyNameType.DISPLAY, "slot 1")]
    [InlineData(true, "_BaseColor", 2, MaterialPropertyNameType.INTERNAL, "slot 2")]
    [InlineData(false, "_BaseColor", 0, MaterialPropertyNameType.AUTO, null)]
    [InlineData(false, "_basecolor", 1, MaterialPropertyNameType.AUTO, null)]
    public void SetMaterialProperty_UpdatesTheFirstRecordOfThatNameAndSlot_AndAppliesAtOnce(bool useDisplayNames, string identifier, int slot, MaterialPropertyNameType nameType, string? expected)
    {
        // Records 0 and 2 share both name and slot. Only record 0 may take the new value, which
        // proves that the search stops at the first match.
        using var fixture = new Fixture(3, Colour("Base Color", "_BaseColor", 1, Red), Colour("Base Color", "_BaseColor", 2, Blue), Colour("Base Color", "_BaseColor", 1, Blue));
        // Set after the fixture is built, because a new host starts with the flag false.
        UnifiedRenderer.UseDisplayPropertyName = useDisplayNames;

        bool result = fixture.Unified.SetMaterialProperty(identifier, Gold, slot, nameType, immediateApply: true);

        Assert.Equal(expected is not null, result);
        var records = fixture.Unified.materialProperties;
        // When nothing is expected to match, both conditions are false and the records must keep
        // their starting colours.
        Assert.Equal(expected == "slot 1" ? Gold : Red, records[0].colorValue);
        Assert.Equal(expected == "slot 2" ? Gold : Blue, records[1].colorValue);
        Assert.Equal(Blue, records[2].colorValue);
        // The third record shares the first one's name and slot; applied after it, it decides what slot 1 shows.
        Assert.Equal(Blue, fixture.Shown(1, MaterialProperties.BaseColor));
        Assert.Equal(expected == "slot 2" ? Gold : Blue, fixture.Shown(2, MaterialProperties.BaseColor));
    }

    /// <summary>
    /// With immediateApply false the call only changes the record: the renderer goes on showing the
    /// Red applied at boot until ApplyPropertiesToBlock hands over Gold.
    /// </summary>
    [Fact]
    public void SetMaterialProperty_WithoutImmediateApply_ReachesTheRendererAtTheNextApply()
    {
        using var fixture = new Fixture(2, Colour("Base Color", "_BaseColor", 1, Red));

        Assert.True(fixture.Unified.SetMaterialProperty("_BaseColor", Gold, 1, MaterialPropertyNameType.AUTO, immediateApply: false));
        Assert.Equal(Red, fixture.Shown(1, MaterialProperties.BaseColor));

        fixture.Unified.ApplyPropertiesToBlock();
        Assert.Equal(Gold, fixture.Shown(1, MaterialProperties.BaseColor));
        // No record names slot 0, so the renderer must not be given a block for it.
        Assert.False(fixture.Renderer.HasPropertyBlock(0));
    }

    /// <summary>
    /// A double is not a supported kind. The call logs an error and returns false, yet the record's
    /// kind has already become double while its colour field still holds Red. From then on an apply
    /// passes over that record and still writes the others.
    /// </summary>
    [Fact]
    public void SetMaterialProperty_OfAnUnsupportedKind_LogsFailsAndLeavesTheRecordSkipped()
    {
        using var fixture = new Fixture(2, Colour("Base Color", "_BaseColor", 1, Red), Float("Shininess", "_Shininess", 1, 0.5f));
        var record = fixture.Unified.materialProperties[0];

        Assert.False(fixture.Unified.SetMaterialProperty("_BaseColor", 0.25d, 1, MaterialPropertyNameType.AUTO, immediateApply: true));

        Assert.Equal(1, fixture.Test.ErrorsContaining("Unified Renderer: Unsupported type detected!"));
        Assert.Equal(typeof(double), record.GetValueType());
        Assert.Equal(Red, record.colorValue);
        // Empties the blocks first, since a Red left from the boot apply would hide that the
        // record is now skipped.
        fixture.Unified.ClearPropertyBlock();
        fixture.Unified.ApplyPropertiesToBlock();
        Assert.Null(fixture.Shown(1, MaterialProperties.BaseColor));
        Assert.Equal(0.5f, fixture.ShownFloat(1, MaterialProperties.Shininess));
    }

    /// <summary>
    /// Two different failures end in the same false result: a null value cannot be stored, and a
    /// record of an unresolvable kind breaks the apply after Gold was stored. Neither may throw to
    /// the caller or log an error.
    /// </summary>
    [Fact]
    public void SetMaterialProperty_ThatFailsWhileStoringOrApplying_ReturnsFalseAndThrowsNothing()
    {
        var unknownKind = new MaterialPropertyData("Odd", "_Odd", "Body", 0, "No.Such.Kind");
        using var fixture = new Fixture(2, Colour("Base Color", "_BaseColor", 1, Red));

        Assert.False(fixture.Unified.SetMaterialProperty<object?>("_BaseColor", null, 1, MaterialPropertyNameType.AUTO, immediateApply: true));
        // Added after boot, so that the fixture's own first apply succeeds and only the next call
        // meets the bad record.
        fixture.Unified.materialProperties.Add(unknownKind);
        Assert.False(fixture.Unified.SetMaterialProperty("_BaseColor", Gold, 1, MaterialPropertyNameType.AUTO, immediateApply: true));
        // Asked directly, the record does throw, which shows that SetMaterialProperty is what
        // holds the exception back.
        Assert.Throws<TypeLoadException>(unknownKind.GetValueType);
        Assert.Equal(0, fixture.Test.Log.ErrorCount);
    }

    /// <summary>
    /// Booleans have no kind of their own in a block and are read back as 1 or 0. The same name on
    /// two slots must keep its two values apart.
    /// </summary>
    [Fact]
    public void Apply_WritesBooleansAsFloats_AndValuesBySlot()
    {
        using var fixture = new Fixture(2,
            Record("Unlit", "_Unlit", 0, true),
            Record("Unlit", "_Unlit", 1, false),
            Record("Count", "_Count", 1, 7),
            Record("Offset", "_Offset", 0, new Vector4(1f, 2f, 3f, 4f)));

        Assert.Equal(1f, fixture.ShownFloat(0, "_Unlit"));
        Assert.Equal(0f, fixture.ShownFloat(1, "_Unlit"));
        var slot1 = fixture.Block(1);
        Assert.True(slot1.TryGetInt("_Count", out int count) && count == 7);
        Assert.True(fixture.Block(0).TryGetVector("_Offset", out var offset) && offset == new Vector4(1f, 2f, 3f, 4f));
        // Slot 1 holds just _Unlit and _Count; a third entry would mean that _Offset had leaked
        // over from slot 0.
        Assert.Equal(2, slot1.Count);
    }

    /// <summary>
    /// Records are applied in list order, and a texture record whose texture is gone clears the
    /// block of its slot when its turn comes. The position of the other records therefore decides
    /// which of them survive.
    /// </summary>
    [Fact]
    public void TextureRecord_WithoutItsTexture_ClearsItsWholeSlot_ThenLaterRecordsWriteAgain()
    {
        var texture = new PixelTexture("Stripes", 4, 4);
        // The map sits between the colour and the shininess of slot 1, so one record is written
        // before the clearing and one after it.
        var map = Record("Base Map", "_BaseMap", 1, (Texture)texture);
        using var fixture = new Fixture(2,
            Colour("Base Color", "_BaseColor", 1, Red),
            map,
            Float("Shininess", "_Shininess", 1, 0.8f),
            Colour("Base Color", "_BaseColor", 0, Blue));
        Assert.Same(texture, fixture.ShownTexture(1, "_BaseMap"));

        texture.Destroy();
        fixture.Unified.ApplyPropertiesToBlock();

        // Red was written first and is wiped, Shininess comes after the clearing and stays at 0.8,
        // and slot 0 is not touched.
        Assert.Null(fixture.Shown(1, MaterialProperties.BaseColor));
        Assert.Null(fixture.ShownTexture(1, "_BaseMap"));
        Assert.Equal(0.8f, fixture.ShownFloat(1, MaterialProperties.Shininess));
        Assert.Equal(Blue, fixture.Shown(0, MaterialProperties.BaseColor));

        var fresh = new PixelTexture("Dots", 2, 2);
        Assert.True(fixture.Unified.SetMaterialProperty("_BaseMap", fresh, 1, MaterialPropertyNameType.AUTO, immediateApply: true));
        Assert.Same(fresh, fixture.ShownTexture(1, "_BaseMap"));
    }

    /// <summary>
    /// Blocks are kept from one apply to the next and replaced only when the number of material
    /// slots differs from the number of blocks.
    /// </summary>
    [Fact]
    public void Blocks_AreMadeOnFirstApply_ReusedWhileTheSlotCountHolds_AndRebuiltWhenItChanges()
    {
        using var fixture = new Fixture(3, Colour("Base Color", "_BaseColor", 0, Red), Colour("Base Color", "_BaseColor", 1, Blue));
        // Copies the list, so the later comparisons use the blocks of the first apply and not
        // whatever the component's list holds by then.
        var first = fixture.Unified.propertyBlocks.ToArray();
        Assert.Equal(3, first.Length);

        fixture.Unified.ApplyPropertiesToBlock();
        Assert.Equal(first, fixture.Unified.propertyBlocks);

        // Goes from three materials to two. Both records name slots that still exist, so their
        // colours must reappear through the new blocks.
        fixture.Renderer.SetMaterials(fixture.Renderer.Materials[0], fixture.Renderer.Materials[1]);
        fixture.Unified.ApplyPropertiesToBlock();
        var rebuilt = fixture.Unified.propertyBlocks;
        Assert.Equal(2, rebuilt.Count);
        Assert.DoesNotContain(rebuilt, b => first.Contains(b));
        Assert.Equal(Red, fixture.Shown(0, MaterialProperties.BaseColor));
        Assert.Equal(Blue, fixture.Shown(1, MaterialProperties.BaseColor));
    }

    /// <summary>
    /// Clearing works on the component's own blocks only; the renderer keeps showing Red because
    /// nothing has been applied since.
    /// </summary>
    [Fact]
    public void ClearPropertyBlock_ClearsTheBlocksButLeavesTheRendererAsLastApplied()
    {
        using var fixture = new Fixture(2, Colour("Base Color", "_BaseColor", 1, Red));

        fixture.Unified.ClearPropertyBlock();

        Assert.All(fixture.Unified.propertyBlocks, b => Assert.True(b.IsEmpty));
        Assert.Equal(Red, fixture.Shown(1, MaterialProperties.BaseColor));
    }

    /// <summary>
    /// The getters take no slot, so they find _Shininess on slot 1 and _Count on slot 0 alike. A
    /// missing name, or a record of another kind, gives null and not a default value.
    /// </summary>
    [Fact]
    public void Getters_FindTheFirstRecordOfThatName_OnAnySlot_OnlyOfTheirKind()
    {
        using var fixture = new Fixture(2, Float("Shininess", "_Shininess", 1, 0.3f), Colour("Base Color", "_BaseColor", 1, Red), Record("Count", "_Count", 0, 4));
        var unified = fixture.Unified;

        Assert.Equal(0.3f, unified.GetMaterialPropertyFloat("_Shininess", MaterialPropertyNameType.AUTO));
        Assert.Equal(Red, unified.GetMaterialPropertyColor("Base Color", MaterialPropertyNameType.DISPLAY));
        Assert.Equal(4, unified.GetMaterialPropertyInt("_Count", MaterialPropertyNameType.INTERNAL));
        Assert.Null(unified.GetMaterialPropertyFloat("_BaseColor", MaterialPropertyNameType.AUTO));
        // The flag is false in a new host, so AUTO means the internal name and the display name
        // finds nothing.
        Assert.Null(unified.GetMaterialPropertyColor("Base Color", MaterialPropertyNameType.AUTO));
        Assert.Null(unified.GetMaterialPropertyInt("_Missing", MaterialPropertyNameType.AUTO));
    }

    /// <summary>
    /// Identity is the internal name, the material name and the slot. Display name and value play
    /// no part, so "Tint" in blue equals "Base Color" in red.
    /// </summary>
    [Fact]
    public void Records_AreEqualByInternalNameMaterialAndSlot_WhateverTheirDisplayNames()
    {
        var a = Colour("Base Color", "_BaseColor", 1, Red);
        var sameButDisplay = Colour("Tint", "_BaseColor", 1, Blue);
        var otherSlot = Colour("Base Color", "_BaseColor", 2, Red);
        using var fixture = new Fixture(3, a, otherSlot);

        // The list already holds this very record, yet the answer is false: a record does not
        // count as its own duplicate. Adding an equal but separate record turns it true.
        Assert.False(fixture.Unified.ContainsSameIdentifierAndIndex(a));
        fixture.Unified.materialProperties.Add(sameButDisplay);
        Assert.True(fixture.Unified.ContainsSameIdentifierAndIndex(a));
        Assert.True(a == sameButDisplay);
        Assert.False(a == otherSlot);
        Assert.False(a == null);
        // The cast makes the compiler pick the record's own == operator, which has to accept null
        // on both sides.
        Assert.True((MaterialPropertyData?)null == null);
    }

    /// <summary>
    /// The static flag must not leak from one host into the next, or tests would depend on the
    /// order they run in.
    /// </summary>
    [Fact]
    public void UseDisplayPropertyName_BelongsToItsHost()
    {
        using (var first = new TestHost())
        {
            UnifiedRenderer.UseDisplayPropertyName = true;
            Assert.Equal(MaterialPropertyNameType.DISPLAY, MaterialPropertyNameType.AUTO.GetDefaultIfAuto());
        }
        using var second = new TestHost();

        Assert.False(UnifiedRenderer.UseDisplayPropertyName);
        Assert.Equal(MaterialPropertyNameType.INTERNAL, MaterialPropertyNameType.AUTO.GetDefaultIfAuto());
    }

    // A collection may drop the runtime's cache of a kind's name; setting a colour (a flash, every frame) afterwards must
    // still allocate nothing, nor resolve the record's kind anew.
    [Fact]
    public void SetMaterialProperty_OfAColour_AfterACollection_AllocatesNothing()
    {
        using var fixture = new Fixture(2, Colour("Base Color", "_BaseColor", 1, Red));
        // A warm-up call, so that first-use costs are paid before the measurement.
        fixture.Unified.SetMaterialProperty("_BaseColor", Blue, 1, MaterialPropertyNameType.AUTO, immediateApply: true);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        // Nothing but the call may stand between the two readings, since the counter takes in
        // whatever this thread allocates.
        long before = GC.GetAllocatedBytesForCurrentThread();
        bool stored = fixture.Unified.SetMaterialProperty("_BaseColor", Gold, 1, MaterialPropertyNameType.AUTO, immediateApply: true);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(stored);
        Assert.Equal(0, allocated);
        Assert.Equal(Gold, fixture.Shown(1, MaterialProperties.BaseColor));
        Assert.Equal(typeof(Color).FullName, fixture.Unified.materialProperties[0].GetTypeName);
    }

    private static MaterialPropertyData Colour(string display, string name, int slot, Color value) => Record(display, name, slot, value);

    private static MaterialPropertyData Float(string display, string name, int slot, float value) => Record(display, name, slot, value);

    /// <summary>
    /// Builds a record without a type name and lets UpdateValue set value and kind together, as the
    /// component would. Textures are passed with typeof(Texture), so a PixelTexture is recorded
    /// under the base kind and a different texture class can replace it later.
    /// </summary>
    private static MaterialPropertyData Record<T>(string display, string name, int slot, T value)
    {
        var data = new MaterialPropertyData(display, name, "Body", slot, string.Empty);
        Assert.True(data.UpdateValue(value, value is Texture ? typeof(Texture) : null));
        return data;
    }

    /// <summary>A renderer with some material slots and a unified renderer beside it holding the records, created and enabled.</summary>
    private sealed class Fixture : IDisposable
    {
        /// <summary>
        /// The records are added while the scene is being built, before Boot creates and enables
        /// the component, so its first apply already sees them.
        /// </summary>
        public Fixture(int slots, params MaterialPropertyData[] records)
        {
            Test = new TestHost();
            Test.Scene("Main", scene =>
            {
                var block = scene.CreateObject("Block");
                Renderer = block.AddComponent<MeshRenderer>();
                var materials = new Material[slots];
                for (int i = 0; i < slots; i++) materials[i] = new Material($"Slot{i}", Color.White);
                Renderer.SetMaterials(materials);
                Unified = block.AddComponent<UnifiedRenderer>();
                Unified.materialProperties.AddRange(records);
            });
            Test.Boot("Main");
        }

        public TestHost Test { get; }

        public MeshRenderer Renderer { get; private set; } = null!;

        public UnifiedRenderer Unified { get; private set; } = null!;

        /// <summary>What the renderer's slot was last handed.</summary>
        public MaterialPropertyBlock Block(int slot)
        {
            // Asks the renderer for its state and does not look into Unified.propertyBlocks, which
            // may have been cleared or changed since the last apply.
            var block = new MaterialPropertyBlock();
            Renderer.GetPropertyBlock(block, slot);
            return block;
        }

        /// <summary>
        /// Null means that the slot's block has no colour of that name, which keeps "not set" apart
        /// from a set colour. The two readers below work the same way.
        /// </summary>
        public Color? Shown(int slot, string name) => Block(slot).TryGetColor(name, out var c) ? c : null;

        public float? ShownFloat(int slot, string name) => Block(slot).TryGetFloat(name, out float f) ? f : null;

        public Texture? ShownTexture(int slot, string name) => Block(slot).TryGetTexture(name, out var t) ? t : null;

        public void Dispose() => Test.Dispose();
    }
}
