using Tumblefen.Engine.Core;
using Tumblefen.Engine.Mathematics;

namespace Tumblefen.Engine.Rendering;

/// <summary>
/// What every mesh renderer has: material slots, slot i drawing sub-mesh i of the mesh (a slot beyond the mesh's
/// sub-meshes, or a sub-mesh without a slot, draws nothing), a tint, and per slot the values of the last property block it
/// was handed, which override that slot's material values for this renderer only.
/// </summary>
public abstract class Renderer : Behaviour
{
    private Material?[] _materials = [];
    private MaterialPropertyBlock?[] _propertyBlocks = [];

    private protected Renderer()
    {
    }

    /// <summary>The material of slot 0; setting it leaves the renderer with that one slot.</summary>
    public Material? Material
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set => SetMaterials(value);
    }

    /// <summary>The material of every slot, in slot order (the shared materials: no copy is ever made).</summary>
    public IReadOnlyList<Material?> Materials => _materials;

    public int MaterialCount => _materials.Length;

    /// <summary>Multiplied into the colour of every slot for this renderer only.</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>Gives the renderer one slot per material, in order. Slots that remain keep their property-block values.</summary>
    public void SetMaterials(params ReadOnlySpan<Material?> materials)
    {
        if (_materials.Length != materials.Length)
        {
            _materials = new Material?[materials.Length];
            Array.Resize(ref _propertyBlocks, materials.Length);
        }
        materials.CopyTo(_materials);
    }

    /// <summary>
    /// Hands slot <paramref name="materialIndex"/> the values of <paramref name="block"/>: they are copied, and replace whatever
    /// the slot was handed before. An empty block, or none, removes the slot's overrides.
    /// </summary>
    public void SetPropertyBlock(MaterialPropertyBlock? block, int materialIndex)
    {
        CheckSlot(materialIndex);
        if (block is null || block.IsEmpty)
        {
            _propertyBlocks[materialIndex]?.Clear();
            return;
        }
        (_propertyBlocks[materialIndex] ??= new MaterialPropertyBlock()).CopyFrom(block);
    }

    /// <summary>Copies the values slot <paramref name="materialIndex"/> was last handed into <paramref name="destination"/>.</summary>
    public void GetPropertyBlock(MaterialPropertyBlock destination, int materialIndex)
    {
        ArgumentNullException.ThrowIfNull(destination);
        CheckSlot(materialIndex);
        if (_propertyBlocks[materialIndex] is { } block) destination.CopyFrom(block);
        else destination.Clear();
    }

    /// <summary>True when slot <paramref name="materialIndex"/> holds at least one override.</summary>
    public bool HasPropertyBlock(int materialIndex)
    {
        CheckSlot(materialIndex);
        return _propertyBlocks[materialIndex] is { IsEmpty: false };
    }

    /// <summary>For drawing: the slot's overrides, or null when it has none. Never handed out to be changed.</summary>
    internal MaterialPropertyBlock? PropertyBlockAt(int slot) =>
        (uint)slot < (uint)_propertyBlocks.Length && _propertyBlocks[slot] is { IsEmpty: false } block ? block : null;

    private void CheckSlot(int materialIndex)
    {
        if ((uint)materialIndex >= (uint)_materials.Length)
            throw new ArgumentOutOfRangeException(nameof(materialIndex), materialIndex, $"The renderer has {_materials.Length} material slots.");
    }
}
