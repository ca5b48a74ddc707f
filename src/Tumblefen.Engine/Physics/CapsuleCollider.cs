using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Tumblefen.Engine.Physics;

/// <summary>A capsule along the object's local y axis.</summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;

    /// <summary>In local units; scaled by the larger of the x and z scales.</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            ShapeChanged();
        }
    }

    /// <summary>Total height from end to end, caps included, in local units; never less than twice the radius.</summary>
    public float Height
    {
        get => _height;
        set
        {
            _height = value;
            ShapeChanged();
        }
    }

    internal override Vector4 Geometry => new(_radius, _height, 0f, 0f);

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        float radius = Positive(_radius * MathF.Max(scale.X, scale.Z));
        float cylinder = MathF.Max(MathF.Abs(_height * scale.Y) - 2f * radius, 0f);
        return cylinder > 0f ? new CapsuleShape(radius, cylinder) : new SphereShape(radius);
    }
}
