namespace Tumblefen.Engine.Rendering;

/// <summary>
/// The properties our surface shader knows, by the names a <see cref="MaterialPropertyBlock"/> carries them under. A block
/// value of the right kind under one of these names replaces the material's own value for that renderer slot; values under
/// other names are kept on the block and ignored when drawing.
/// </summary>
public static class MaterialProperties
{
    /// <summary>Colour: <see cref="Material.Color"/>.</summary>
    public const string BaseColor = "_BaseColor";

    /// <summary>Texture: <see cref="Material.BaseMap"/>.</summary>
    public const string BaseMap = "_BaseMap";

    /// <summary>Colour: <see cref="Material.Emission"/>.</summary>
    public const string EmissionColor = "_EmissionColor";

    /// <summary>Float, 0..1: <see cref="Material.Shininess"/>.</summary>
    public const string Shininess = "_Shininess";

    /// <summary>Float: <see cref="Material.Unlit"/>, unlit when 0.5 or more.</summary>
    public const string Unlit = "_Unlit";

    /// <summary>The property written under <paramref name="internalName"/>; fails for a name our shader does not know.</summary>
    public static MaterialProperty Describe(string internalName)
    {
        foreach (var property in All)
        {
            if (property.InternalName == internalName) return property;
        }
        throw new ArgumentException($"Our shader has no property '{internalName}'.", nameof(internalName));
    }

    /// <summary>Every property, in the order an editor lists them.</summary>
    public static IReadOnlyList<MaterialProperty> All { get; } =
    [
        new(BaseColor, "Base Color", MaterialPropertyKind.Color),
        new(BaseMap, "Base Map", MaterialPropertyKind.Texture),
        new(EmissionColor, "Emission Color", MaterialPropertyKind.Color),
        new(Shininess, "Shininess", MaterialPropertyKind.Float),
        new(Unlit, "Unlit", MaterialPropertyKind.Float),
    ];
}
