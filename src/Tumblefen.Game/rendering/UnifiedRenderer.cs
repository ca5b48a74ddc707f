using System.Numerics;
using Tumblefen.Engine.Core;
using Tumblefen.Engine.Hosting;
using Tumblefen.Engine.Mathematics;
using Tumblefen.Engine.Rendering;

namespace Tumblefen.Game.Rendering;

/// <summary>
/// Per-object overrides of the material values of the renderer beside it, written through one property block per material
/// slot, so no material is ever copied. The records in <see cref="materialProperties"/> are applied in list order whenever
/// the component is enabled and, after a change by name (<see cref="SetMaterialProperty"/>), at once or at the next apply.
/// </summary>
public sealed class UnifiedRenderer : Behaviour
{
    private static readonly HostSlot<NameSwitch> DisplayNameSwitch = new("unified renderer display-name switch");

    private Renderer? _renderer;

    /// <summary>The override records, in apply order.</summary>
    public List<MaterialPropertyData> materialProperties = new();

    /// <summary>One block per material slot of the renderer, index = slot; built and kept by this component.</summary>
    internal readonly List<MaterialPropertyBlock> propertyBlocks = new();

    /// <summary>
    /// Whether AUTO lookups compare display names (true) or internal names (false, the default). Class-level: one switch for
    /// every unified renderer of the current host.
    /// </summary>
    public static bool UseDisplayPropertyName
    {
        get => DisplayNameSwitch.Value?.On ?? false;
        set => (DisplayNameSwitch.Value ??= new NameSwitch()).On = value;
    }

    /// <summary>The renderer on the same object, looked up on first use.</summary>
    public Renderer? GetRenderer() => _renderer.IsAlive() ? _renderer : _renderer = GetComponent<Renderer>();

    /// <summary>The mesh the renderer draws: our renderers hold their mesh themselves, where a separate mesh filter would.</summary>
    public Mesh? GetMeshFilter() => GetRenderer() switch
    {
        MeshRenderer mesh => mesh.Mesh,
        SkinnedMeshRenderer skinned => skinned.Mesh,
        _ => null,
    };

    public List<MaterialPropertyData> GetMaterialProperties() => materialProperties;

    /// <summary>
    /// Stores <paramref name="value"/> in the first record named <paramref name="identifier"/> (exactly, by the names
    /// <paramref name="nameType"/> picks) on slot <paramref name="materialIndex"/>, and with <paramref name="immediateApply"/>
    /// applies every record at once. False when there is no such record (none is ever added), when the value's kind is not
    /// supported, or when storing or applying fails in any way; nothing escapes.
    /// </summary>
    public bool SetMaterialProperty<T>(string identifier, T value, int materialIndex, MaterialPropertyNameType nameType, bool immediateApply)
    {
        var data = FindData(identifier, materialIndex, nameType);
        if (data is null) return false;
        try
        {
            bool stored = data.UpdateValue(value);
            if (immediateApply)
            {
                UpdateListMembers();
                ApplyBlock();
            }
            return stored;
        }
        catch (Exception exception) when (exception is not OutOfMemoryException)
        {
            return false;
        }
    }

    public Color? GetMaterialPropertyColor(string identifier, MaterialPropertyNameType nameType) =>
        FindDataWithIdentifier(identifier, nameType.GetDefaultIfAuto()) is { } data && data.GetValueType() == typeof(Color) ? data.colorValue : null;

    public float? GetMaterialPropertyFloat(string identifier, MaterialPropertyNameType nameType) =>
        FindDataWithIdentifier(identifier, nameType.GetDefaultIfAuto()) is { } data && data.GetValueType() == typeof(float) ? data.floatValue : null;

    public int? GetMaterialPropertyInt(string identifier, MaterialPropertyNameType nameType) =>
        FindDataWithIdentifier(identifier, nameType.GetDefaultIfAuto()) is { } data && data.GetValueType() == typeof(int) ? data.intValue : null;

    /// <summary>Sizes the blocks to the renderer's slots, then writes every record and hands the blocks over.</summary>
    public void ApplyPropertiesToBlock()
    {
        UpdateListMembers();
        ApplyBlock();
    }

    /// <summary>
    /// Sizes the blocks to the renderer's slots, then clears them. The cleared blocks are not handed over: the renderer shows
    /// the last applied overrides until the next apply.
    /// </summary>
    public void ClearPropertyBlock()
    {
        UpdateListMembers();
        foreach (var block in propertyBlocks) block.Clear();
    }

    /// <summary>True when at least two records equal <paramref name="newData"/> (the record itself counts): a duplicate exists.</summary>
    public bool ContainsSameIdentifierAndIndex(MaterialPropertyData newData)
    {
        int same = 0;
        foreach (var data in materialProperties)
        {
            if (data == newData) same++;
        }
        return same >= 2;
    }

    protected override void OnEnable()
    {
        UpdateListMembers();
        ApplyBlock();
    }

    private int GetMaterialCount() => GetRenderer()?.MaterialCount ?? 0;

    // Blocks are made only when the slot count changes (or on first use); every later apply reuses them.
    private void UpdateListMembers()
    {
        int count = GetMaterialCount();
        if (propertyBlocks.Count > 0 && propertyBlocks.Count == count) return;
        propertyBlocks.Clear();
        for (int i = 0; i < count; i++) propertyBlocks.Add(new MaterialPropertyBlock());
    }

    // Blocks are neither cleared first nor read back from the renderer: a value written in an earlier pass stays on its
    // block until overwritten, or until a texture record without a texture clears that slot's block, which drops what
    // records before it wrote there in this same pass too.
    private void ApplyBlock()
    {
        for (int i = 0; i < materialProperties.Count; i++)
        {
            var data = materialProperties[i];
            string name = data.GetInternalName;
            var kind = data.GetValueType();
            var block = propertyBlocks[data.GetMaterialID];
            if (kind == typeof(int))
            {
                block.SetInt(name, data.intValue);
            }
            else if (kind == typeof(float))
            {
                block.SetFloat(name, data.floatValue);
            }
            else if (kind == typeof(Color))
            {
                block.SetColor(name, data.colorValue);
            }
            else if (kind == typeof(Vector4))
            {
                block.SetVector(name, data.vectorValue);
            }
            else if (MaterialPropertyData.IsTextureKind(kind))
            {
                if (data.textureValue is { } texture) block.SetTexture(name, texture);
                else block.Clear();
            }
            else if (kind == typeof(bool))
            {
                block.SetFloat(name, data.boolValue ? 1f : 0f);
            }
        }
        SetAllBlocks();
    }

    private void SetAllBlocks()
    {
        var renderer = GetRenderer();
        if (renderer is null) return;
        for (int i = 0; i < renderer.MaterialCount; i++) renderer.SetPropertyBlock(propertyBlocks[i], i);
    }

    private MaterialPropertyData? FindData(string identifier, int materialIndex, MaterialPropertyNameType nameType)
    {
        foreach (var data in materialProperties)
        {
            if (data.GetMaterialID == materialIndex && string.Equals(data.GetNameWithType(nameType), identifier, StringComparison.Ordinal)) return data;
        }
        return null;
    }

    // The name type is already resolved; the slot is not consulted.
    private MaterialPropertyData? FindDataWithIdentifier(string identifier, MaterialPropertyNameType nameType)
    {
        foreach (var data in materialProperties)
        {
            string? name = nameType switch
            {
                MaterialPropertyNameType.INTERNAL => data.GetInternalName,
                MaterialPropertyNameType.DISPLAY => data.GetDisplayName,
                _ => null,
            };
            if (name is not null && string.Equals(name, identifier, StringComparison.Ordinal)) return data;
        }
        return null;
    }

    /// <summary>The host's switch; a class so that the slot can hold it.</summary>
    private sealed class NameSwitch
    {
        public bool On;
    }
}
