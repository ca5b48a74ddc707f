namespace Tumblefen.Game.Rendering;

/// <summary>The rule that decides which of a record's two names a lookup uses.</summary>
public static class UnifiedRendererExtensions
{
    /// <summary><paramref name="nameType"/> itself, unless it is AUTO: then DISPLAY while <see cref="UnifiedRenderer.UseDisplayPropertyName"/> is set, else INTERNAL.</summary>
    public static MaterialPropertyNameType GetDefaultIfAuto(this MaterialPropertyNameType nameType)
    {
        if (nameType != MaterialPropertyNameType.AUTO) return nameType;
        return UnifiedRenderer.UseDisplayPropertyName ? MaterialPropertyNameType.DISPLAY : MaterialPropertyNameType.INTERNAL;
    }

    /// <summary>The record's internal name when <paramref name="nameType"/> resolves to INTERNAL, else its display name.</summary>
    public static string GetNameWithType(this MaterialPropertyData property, MaterialPropertyNameType nameType)
    {
        ArgumentNullException.ThrowIfNull(property);
        return nameType.GetDefaultIfAuto() == MaterialPropertyNameType.INTERNAL ? property.GetInternalName : property.GetDisplayName;
    }
}
