using Tumblefen.Engine.Mathematics;

namespace Tumblefen.Engine.Rendering;

/// <summary>How a surface is shaded: a base colour, lit or unlit, and how much it shines.</summary>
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

    public Material Clone(string? name = null) =>
        new(name ?? Name, Color) { Unlit = Unlit, Shininess = Shininess, Emission = Emission };
}
