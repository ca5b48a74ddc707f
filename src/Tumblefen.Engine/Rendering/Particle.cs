using System.Numerics;
using Tumblefen.Engine.Mathematics;

namespace Tumblefen.Engine.Rendering;

/// <summary>One live particle of a <see cref="ParticleSystem"/>, in world space.</summary>
public struct Particle
{
    public Vector3 Position;

    /// <summary>World velocity in units per second.</summary>
    public Vector3 Velocity;

    /// <summary>Seconds since emission.</summary>
    public float Age;

    /// <summary>Diameter in world units, eased from the start size to the end size over the lifetime.</summary>
    public float Size;

    public Color Color;

    /// <summary>Turn of the particle's picture in the view, in degrees; only flakes turn.</summary>
    public float Rotation;

    /// <summary>Degrees per second the picture turns.</summary>
    public float Spin;
}
