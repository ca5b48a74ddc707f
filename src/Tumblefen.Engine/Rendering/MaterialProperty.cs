namespace Tumblefen.Engine.Rendering;

/// <summary>A property of our surface shader: the name it is written under, the name an editor shows, and its kind.</summary>
public readonly record struct MaterialProperty(string InternalName, string DisplayName, MaterialPropertyKind Kind);
