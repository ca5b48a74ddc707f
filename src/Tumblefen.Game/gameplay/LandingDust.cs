using System.Numerics;
using Tumblefen.Engine.Core;
using Tumblefen.Engine.Physics;
using Tumblefen.Engine.Tweens;

namespace Tumblefen.Game.Gameplay;

/// <summary>
/// A landing you can feel: when the character comes down on a "Platform" fast enough, a puff of dust rises where it
/// touched and its visual squashes a little and springs back.
/// </summary>
public sealed class LandingDust : Behaviour
{
    /// <summary>Falling speed, in metres per second, from which on a landing shows.</summary>
    public float minimumSpeed = 2.5f;

    /// <summary>The visual to squash; its scale returns to one.</summary>
    public Transform? visual;

    /// <summary>Seconds of each half of the squash.</summary>
    public float squashSeconds = 0.07f;

    private RigidBody? _body;
    private float _fallingSpeed;

    protected override void Start() => _body = GetComponent<RigidBody>();

    // The speed before the step's contacts have stopped the fall.
    protected override void PhysicsStep() => _fallingSpeed = _body is null ? 0f : -_body.Velocity.Y;

    protected override void OnContactBegin(Collider other)
    {
        if (!other.CompareTag(Tags.Platform) || _fallingSpeed < minimumSpeed) return;
        CourseEffects.Instance?.Dust(Transform.Position - new Vector3(0f, 0.45f, 0f));
        if (visual is null) return;
        float strength = Math.Clamp(_fallingSpeed / 12f, 0.06f, 0.18f);
        visual.LocalScale = Vector3.One;
        visual.TweenScale(new Vector3(1f + strength, 1f - strength, 1f + strength), squashSeconds)
            .SetEase(Ease.OutQuad)
            .SetLoops(2, LoopType.Yoyo);
    }
}
