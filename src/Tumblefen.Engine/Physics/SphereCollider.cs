/*
 * Keeps one local radius that feeds both the geometry vector and the Jitter sphere, and calls
 * ShapeChanged after each assignment to it.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Tumblefen.Engine.Physics;

public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    /// <summary>In local units; a non-uniform scale uses its largest axis.</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            ShapeChanged();
        }
    }

    internal override Vector4 Geometry => new(_radius, 0f, 0f, 0f);

    /// <summary>
    /// Radius 0.5 at scale (1, 3, 2) passes 0.5 · 3 = 1.5 to Positive.
    /// </summary>
    internal override RigidBodyShape CreateShape(Vector3 scale) =>
        new SphereShape(Positive(_radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z))));
}
