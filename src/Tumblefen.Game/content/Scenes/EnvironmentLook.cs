using System.Numerics;
using Tumblefen.Engine.Mathematics;
using Tumblefen.Engine.Rendering;

namespace Tumblefen.Game.Content.Scenes;

/// <summary>
/// What makes one environment look like itself: sky, fog and light; the hazard under the course; the scenery near and far;
/// what drifts in the sky; and the colours the course wears there.
/// </summary>
public sealed record EnvironmentLook
{
    /// <summary>The sky's colour a little above the horizon; it hazes into <see cref="FogColor"/> at the horizon itself.</summary>
    public required Color SkyColor { get; init; }

    /// <summary>The sky's colour at the top of the view.</summary>
    public required Color SkyTopColor { get; init; }

    public required Color FogColor { get; init; }

    public required Color AmbientColor { get; init; }

    public required Color LightColor { get; init; }

    public float LightIntensity { get; init; } = 1f;

    /// <summary>Direction the sun shines in.</summary>
    public required Vector3 LightDirection { get; init; }

    /// <summary>Colour of the land the near scenery stands on.</summary>
    public required Color GroundColor { get; init; }

    /// <summary>Colours of the near scenery pieces, used in turn.</summary>
    public required Color[] SceneryColors { get; init; }

    public required SceneryKind Scenery { get; init; }

    /// <summary>The surface of the death floor: water, lava, clouds, icy water, a void.</summary>
    public required Color HazardColor { get; init; }

    /// <summary>How the death floor's surface moves: its map and its waves.</summary>
    public required SurfaceFlow HazardFlow { get; init; }

    /// <summary>The long ridge near the horizon.</summary>
    public required RangeLook Range { get; init; }

    public required SkyKind Sky { get; init; }

    /// <summary>Colour of what drifts in the sky, where the light falls on it.</summary>
    public required Color CloudColor { get; init; }

    /// <summary>Colour of its underside.</summary>
    public required Color CloudShade { get; init; }

    /// <summary>The course's colours in this environment, one per role, indexed by <c>PaletteSlots</c>.</summary>
    public required Color[] CoursePalette { get; init; }

    /// <summary>Distance from the camera where fog begins, in metres.</summary>
    public float FogStart { get; init; } = 45f;

    /// <summary>Distance where the fog is complete, in metres: beyond the far range, so it reads through the haze.</summary>
    public float FogEnd { get; init; } = 300f;
}
