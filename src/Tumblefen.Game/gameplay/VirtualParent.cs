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

    protected override void Update()
    {
        if (!Parent.IsAlive()) return;
        Transform.Position = Parent.TransformPoint(pos);
        Transform.Rotation = Rotations.LookRotation(Parent.TransformDirection(fw), Parent.TransformDirection(up));
    }
}
