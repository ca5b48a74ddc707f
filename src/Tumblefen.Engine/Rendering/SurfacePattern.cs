namespace Tumblefen.Engine.Rendering;

/// <summary>The procedural maps the lit shader can paint over a surface's colour, laid out in world x and z.</summary>
public enum SurfacePattern
{
    /// <summary>Plain colour.</summary>
    None = 0,

    /// <summary>Water: a drifting net of bright caustic lines and glints where the waves face the sun.</summary>
    Ripples = 1,

    /// <summary>A dark crust broken by glowing cracks that pulse, with an odd pool that glows whole.</summary>
    Cracks = 2,

    /// <summary>Soft rolling billows, lit from the sun's side: a sea of clouds.</summary>
    Billows = 3,

    /// <summary>Water crowded with drifting floes of ice.</summary>
    Floes = 4,

    /// <summary>A dark depth with a faint haze and sparks that twinkle in it.</summary>
    Sparks = 5,

    /// <summary>No map: the pattern colour shades the surface from its underside up, for soft unlit shapes (clouds, smoke).</summary>
    Shade = 6,
}
