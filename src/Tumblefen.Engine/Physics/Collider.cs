using System.Numerics;
using Jitter2.Collision.Shapes;
using Tumblefen.Engine.Core;

namespace Tumblefen.Engine.Physics;

/// <summary>
/// A collision shape on a scene object, offset by <see cref="Center"/> in the object's local space. A trigger reports overlaps
/// instead of colliding. The collider moves with the nearest enabled <see cref="RigidBody"/> on its object or an ancestor;
/// without one it is a static collider that follows its transform by teleporting.
/// Sizes, the object's scale and the collider's place relative to its rigid body are read when the collider is enabled (or
/// when <see cref="Center"/>, <see cref="IsTrigger"/> or a size changes while enabled); it joins the simulation at the next
/// physics step or query. Tags are its object's.
/// </summary>
public abstract class Collider : Behaviour
{
    private Vector3 _center;
    private bool _isTrigger;

    private protected Collider()
    {
    }

    /// <summary>Offset of the shape's centre from the object's origin, in local units (scaled with the object).</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            ShapeChanged();
        }
    }

    /// <summary>True for a volume that reports enter, stay and exit instead of pushing bodies apart.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            ShapeChanged();
        }
    }

    /// <summary>Surface friction, 0..1 (the larger of two touching surfaces is used). Read when the collider is attached and when a contact begins.</summary>
    public float Friction { get; set; } = 0.6f;

    /// <summary>Bounciness, 0..1 (the larger of two touching bodies is used; a body with several colliders bounces with their largest). Read when the collider is attached.</summary>
    public float Restitution { get; set; }

    /// <summary>The rigid body this collider moves with; null for a static collider or one not in the simulation.</summary>
    public RigidBody? AttachedRigidBody => Body?.Owner;

    /// <summary>The body this collider's shape is part of, once attached.</summary>
    internal PhysicsBody? Body { get; set; }

    internal RigidBodyShape? Shape { get; set; }

    /// <summary>Enabled but waiting for the world's next attach point.</summary>
    internal bool IsPending { get; set; }

    /// <summary>The shape the world made (or found) for this collider last, kept for reuse, and what it was made for.</summary>
    internal RigidBodyShape? MadeShape { get; set; }

    internal ShapeRecipe MadeShapeRecipe { get; set; }

    /// <summary>The collider's own sizes, as many as its kind has, for telling shapes apart.</summary>
    internal abstract Vector4 Geometry { get; }

    /// <summary>The shape around the object's origin in the object's axes, with sizes multiplied by the absolute lossy <paramref name="scale"/>.</summary>
    internal abstract RigidBodyShape CreateShape(Vector3 scale);

    protected internal sealed override void OnCreate() => Host.Physics.Reserve(this);

    protected internal sealed override void OnEnable() => Host.Physics.Add(this);

    protected internal sealed override void OnDisable() => Host.Physics.Remove(this);

    protected internal sealed override void OnDestroy() => Host.Physics.ReleaseReservation(this);

    /// <summary>Call after a change of geometry: an attached collider is rebuilt at the next attach point.</summary>
    private protected void ShapeChanged()
    {
        if (!IsActiveAndEnabled || IsPending) return;
        Host.Physics.Remove(this);
        Host.Physics.Add(this);
    }

    private protected static float Positive(float size) => MathF.Max(MathF.Abs(size), 1e-4f);
}
