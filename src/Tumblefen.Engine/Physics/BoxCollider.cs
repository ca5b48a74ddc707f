/*
 * Defines a box-shaped collider; setting its size makes the base class re-add an enabled collider
 * that is not already pending.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Tumblefen.Engine.Physics;

public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    /// <summary>Full extents along the object's local axes, in local units.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            ShapeChanged();
        }
    }

    internal override Vector4 Geometry => new(_size, 0f);

    /// <summary>
    /// Each scaled extent is made positive and at least 1e-4: size -2 at scale 0.5 gives 1, size 0
    /// gives 0.0001.
    /// </summary>
    internal override RigidBodyShape CreateShape(Vector3 scale) =>
        new BoxShape(Positive(_size.X * scale.X), Positive(_size.Y * scale.Y), Positive(_size.Z * scale.Z));
}
