using System.Numerics;
using Tumblefen.Engine.Mathematics;

namespace Tumblefen.Engine.Rendering;

/// <summary>A scene's look: the sky behind everything, ambient light and linear fog. The renderer uses the active scene's.</summary>
public sealed class RenderSettings
{
    public Color SkyColor { get; set; } = Color.FromHex(0x9ECCF2);

    /// <summary>Second sky colour for a vertical gradient towards the top of the view.</summary>
    public Color SkyTopColor { get; set; } = Color.FromHex(0x5AA0E0);

    public Color AmbientColor { get; set; } = new(0.45f, 0.45f, 0.5f);

    public Color FogColor { get; set; } = Color.FromHex(0x9ECCF2);

    /// <summary>Distance from the camera where fog begins, in world units.</summary>
    public float FogStart { get; set; } = 40f;

    /// <summary>Distance where fog is complete.</summary>
    public float FogEnd { get; set; } = 120f;

    /// <summary>
    /// Colours that materials with a <see cref="Material.PaletteIndex"/> take in this scene's look, by index; null, or an
    /// index past its end, leaves a material its own colour.
    /// </summary>
    public IReadOnlyList<Color>? Palette { get; set; }

    /// <summary>Direction the sun shines in, used when the scene has no enabled directional light.</summary>
    public Vector3 FallbackLightDirection { get; set; } = Vector3.Normalize(new Vector3(-0.4f, -1f, -0.6f));
}
