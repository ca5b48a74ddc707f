using Tumblefen.Engine.Core;
using Tumblefen.Engine.Physics;

namespace Tumblefen.Game.Gameplay;

/// <summary>Carries the character along: while a "Player" collider is inside the trigger it is a child of this object, keeping its world pose.</summary>
public sealed class ParentToFollow : Behaviour
{
    // Room for the rider among the children, made with the course, so that taking it on in play allocates nothing.
    protected override void OnCreate() => Transform.EnsureChildCapacity(Transform.ChildCount + 1);

    protected override void OnTriggerStay(Collider other)
    {
        if (other.CompareTag(Tags.Player)) other.Transform.SetParent(Transform, keepWorldPose: true);
    }

    // Leaving any volume detaches, even from another one still holding the character; that one takes it back next step.
    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag(Tags.Player)) other.Transform.SetParent(null, keepWorldPose: true);
    }
}
