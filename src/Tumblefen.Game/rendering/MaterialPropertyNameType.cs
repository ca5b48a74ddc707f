namespace Tumblefen.Game.Rendering;

/// <summary>Which of a property's two names a lookup compares: the shader's display name or its internal name.</summary>
public enum MaterialPropertyNameType
{
    /// <summary><see cref="DISPLAY"/> while <see cref="UnifiedRenderer.UseDisplayPropertyName"/> is set, else <see cref="INTERNAL"/>.</summary>
    AUTO = 0,
    DISPLAY = 1,
    INTERNAL = 2,
}
