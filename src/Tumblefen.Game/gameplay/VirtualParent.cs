using System.Numerics;
using Tumblefen.Engine.Core;
using Tumblefen.Engine.Mathematics;

namespace Tumblefen.Game.Gameplay;

/// <summary>Keeps its object at the pose relative to <see cref="Parent"/> it had on the first frame, without being its child; the scale is left alone.</summary>
public sealed class VirtualParent : Behaviour
{
    public Transform? Parent;

    /// <summary>Position in <see cref="Parent"/>'s local space.</summary>
    public Vector3 pos;

    /// <summary>Forward direction in <see cref="Parent"/>'s local space.</summary>
    public Vector3 fw;

    /// <summary>Up direction in <see cref="Parent"/>'s local space.</summary>
    public Vector3 up;

    protected override void Start()
    {
        if (!Parent.IsAlive()) return;
        pos = Parent.InverseTransformPoint(Transform.Position);
        fw = Parent.InverseTransformDirection(Transform.Forward);
        up = Parent.InverseTransformDirection(Transform.Up);
    }

    // Followed in the physics steps as well as per frame: a parent that the steps move (a ferry) then carries its follower in
    // the same steps, and both are drawn between the same step poses. Per frame the follower is only put back when its
    // parent or something else moved it since; a write there would have it drawn at its step pose, shivering beside the parent.
    protected override void PhysicsStep() => Follow();

    protected override void Update() => Follow();

    private Vector3 _placedPosition;
    private Quaternion _placedRotation;
    private Matrix4x4 _placedWorld;

    private void Follow()
    {
        if (!Parent.IsAlive()) return;
        var position = Parent.TransformPoint(pos);
        var rotation = Rotations.LookRotation(Parent.TransformDirection(fw), Parent.TransformDirection(up));
        if (position == _placedPosition && rotation == _placedRotation && Transform.LocalToWorldMatrix == _placedWorld) return;
        Transform.Position = position;
        Transform.Rotation = rotation;
        (_placedPosition, _placedRotation, _placedWorld) = (position, rotation, Transform.LocalToWorldMatrix);
    }
}
