using System.Numerics;
using Tumblefen.Engine.Core;
using Tumblefen.Engine.Physics;
using Tumblefen.Engine.Tweens;

namespace Tumblefen.Game.Gameplay;

/// <summary>A bouncer: every contact squashes its shape (scale y to 0.7 and back to 1); a "Player" with a rigid body is also pushed.</summary>
public sealed class PlumberHeadScript : Behaviour
{
    /// <summary>Strength of the push, multiplied into <see cref="jump"/>.</summary>
    public float bounce = 50f;

    public Transform? shape;

    /// <summary>Seconds of each half of the squash.</summary>
    public float scaleDuration = 0.3f;

    /// <summary>Direction of the push.</summary>
    public Vector3 jump = new(0.1f, 1f, 0f);

    protected override void OnContactBegin(Collider other)
    {
        if (shape.IsAlive())
        {
            Host.Tweens.Sequence()
                .Append(shape.TweenScaleY(0.7f, scaleDuration))
                .Append(shape.TweenScaleY(1f, scaleDuration));
        }
        // An ordinary force lasts one physics step, so the push grows with the step and shrinks with the body's mass.
        // Only a "Player" object that has the rigid body itself: a tagged collider on a child of an untagged body is not pushed.
        if (other.CompareTag(Tags.Player) && other.SceneObject.GetComponent<RigidBody>() is { } body) body.AddForce(bounce * jump);
    }
}
