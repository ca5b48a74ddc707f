using System.Numerics;
using Tumblefen.Engine.Mathematics;

namespace Tumblefen.Game.Content.Scenes;

/// <summary>What makes one environment look like itself: sky, fog, light and the palette of its far-away scenery.</summary>
public sealed record EnvironmentLook
{
    public required Color SkyColor { get; init; }

    public required Color SkyTopColor { get; init; }

    public required Color FogColor { get; init; }

    public required Color AmbientColor { get; init; }

    public required Color LightColor { get; init; }

    public float LightIntensity { get; init; } = 1f;

    /// <summary>Direction the sun shines in.</summary>
    public required Vector3 LightDirection { get; init; }

    public required Color GroundColor { get; init; }

    /// <summary>Colours of the scenery pieces, used in turn.</summary>
    public required Color[] SceneryColors { get; init; }

    public required SceneryKind Scenery { get; init; }

    public float FogStart { get; init; } = 30f;

    public float FogEnd { get; init; } = 95f;
}
