namespace Tumblefen.Engine.Rendering;

/// <summary>The kinds of value a material property holds.</summary>
public enum MaterialPropertyKind
{
    Int = 0,
    Float = 1,
    Color = 2,
    Vector = 3,
    Texture = 4,
}
