using System.Numerics;
using Tumblefen.Engine.Core;

namespace Tumblefen.Engine.Physics;

/// <summary>A collision shape on a scene object, offset by <see cref="Center"/> in the object's local space. A trigger reports overlaps instead of colliding.</summary>
public abstract class Collider : Behaviour
{
    /// <summary>Offset of the shape's centre from the object's origin, in local units.</summary>
    public Vector3 Center { get; set; }

    /// <summary>True for a volume that reports enter, stay and exit instead of pushing bodies apart.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>Surface friction, 0..1 (the larger of two touching surfaces is used).</summary>
    public float Friction { get; set; } = 0.6f;

    /// <summary>Bounciness, 0..1 (the larger of two touching surfaces is used).</summary>
    public float Restitution { get; set; }
}
