using Tumblefen.Engine.Mathematics;

namespace Tumblefen.Engine.Rendering;

/// <summary>
/// How a surface is shaded: a base colour and image, lit or unlit, and how much it shines. A renderer slot's property block
/// overrides these per renderer under the names in <see cref="MaterialProperties"/>.
/// </summary>
public sealed class Material
{
    public Material(string name, Color color)
    {
        Name = name;
        Color = color;
    }

    public string Name { get; }

    public Color Color { get; set; }

    /// <summary>Unlit surfaces show their colour as it is, untouched by light (fog still applies).</summary>
    public bool Unlit { get; set; }

    /// <summary>Strength of the specular highlight, 0..1.</summary>
    public float Shininess { get; set; } = 0.35f;

    /// <summary>Light the surface gives off by itself, added to the lit colour.</summary>
    public Color Emission { get; set; } = Color.Black;

    /// <summary>The image multiplied into the colour across the surface by its texture coordinates; none for plain colour.</summary>
    public Texture? BaseMap { get; set; }

    public Material Clone(string? name = null) =>
        new(name ?? Name, Color) { Unlit = Unlit, Shininess = Shininess, Emission = Emission, BaseMap = BaseMap };
}
