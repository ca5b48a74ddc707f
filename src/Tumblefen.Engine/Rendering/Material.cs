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

    /// <summary>
    /// Index of this material's colour in the active scene's <see cref="RenderSettings.Palette"/>, or -1 for none. Where the
    /// palette has a colour at the index, it takes the place of <see cref="Color"/> (property blocks and tints still apply
    /// on top), so one course takes each environment's colours without a material per environment.
    /// </summary>
    public int PaletteIndex { get; init; } = -1;

    /// <summary>
    /// Whether the surface goes into the sun's shadow map. Unlit and see-through surfaces never do; scenery far behind the
    /// course can say so too, as its shadow could only fall further away.
    /// </summary>
    public bool CastsShadows { get; init; } = true;

    /// <summary>A procedural map and waves that move the surface with the game's clock; null for a still surface.</summary>
    public SurfaceFlow? Flow { get; init; }

    /// <summary>
    /// How much of the scene's fog the surface takes, 0..1. Things in the sky (clouds, stars, a moon) take less, or at their
    /// distance they would melt into the horizon.
    /// </summary>
    public float Fog { get; init; } = 1f;

    /// <summary>The base colour under <paramref name="palette"/>: the palette's colour at <see cref="PaletteIndex"/> when it has one, else <see cref="Color"/>.</summary>
    public Color ColorIn(IReadOnlyList<Color>? palette) =>
        palette is not null && PaletteIndex >= 0 && PaletteIndex < palette.Count ? palette[PaletteIndex] : Color;

    public Material Clone(string? name = null) =>
        new(name ?? Name, Color) { Unlit = Unlit, Shininess = Shininess, Emission = Emission, BaseMap = BaseMap, PaletteIndex = PaletteIndex, CastsShadows = CastsShadows, Flow = Flow, Fog = Fog };
}
