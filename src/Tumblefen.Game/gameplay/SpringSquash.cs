using System.Numerics;
using Tumblefen.Engine.Core;
using Tumblefen.Engine.Physics;

namespace Tumblefen.Game.Gameplay;

/// <summary>
/// The look of a spring under a bouncer: every contact with the bouncer's collider kicks a damped spring, whose compression
/// shortens <see cref="coil"/> (scaled in y about its own origin, its foot) and lowers <see cref="top"/> (the cap riding
/// on it) by the same distance, until it settles back. Only looks: no collider or force is touched, so the bounce is the
/// bouncer's own. Stepped with physics, so it allocates nothing and holds still during a pause.
/// </summary>
public sealed class SpringSquash : Behaviour
{
    /// <summary>The coil, scaled in y about its foot.</summary>
    public Transform? coil;

    /// <summary>What rides on the coil (the cap), moved down as the coil shortens.</summary>
    public Transform? top;

    /// <summary>The coil's length at rest, in world units.</summary>
    public float length = 1f;

    /// <summary>Speed a contact gives the compression, in world units per second.</summary>
    public float kick = 5.5f;

    /// <summary>Spring constant per unit mass, in 1/s² (the square of the angular frequency).</summary>
    public float stiffness = 200f;

    /// <summary>Damping per unit mass, in 1/s.</summary>
    public float damping = 7f;

    /// <summary>Most the coil ever shortens, as a share of <see cref="length"/>; it stretches at most half that.</summary>
    public float most = 0.45f;

    private Vector3 _coilScale = Vector3.One;
    private Vector3 _topPosition;
    private float _compression;
    private float _speed;

    /// <summary>How far the coil is squashed now, in world units (negative while it overshoots).</summary>
    public float Compression => _compression;

    protected override void Start()
    {
        if (coil.IsAlive()) _coilScale = coil.LocalScale;
        if (top.IsAlive()) _topPosition = top.LocalPosition;
    }

    protected override void OnContactBegin(Collider other) => _speed += kick;

    protected override void PhysicsStep()
    {
        if (_compression == 0f && _speed == 0f) return;
        float dt = Host.Time.DeltaTime;
        // Semi-implicit Euler: stable at the physics step for any stiffness a prop would use.
        _speed += (-stiffness * _compression - damping * _speed) * dt;
        _compression += _speed * dt;
        float deepest = most * length;
        if (_compression > deepest)
        {
            _compression = deepest;
            _speed = MathF.Min(_speed, 0f);
        }
        else if (_compression < -deepest / 2f)
        {
            _compression = -deepest / 2f;
            _speed = MathF.Max(_speed, 0f);
        }
        if (MathF.Abs(_compression) < 1e-3f && MathF.Abs(_speed) < 1e-2f)
        {
            _compression = 0f;
            _speed = 0f;
        }
        Show();
    }

    private void Show()
    {
        if (coil.IsAlive() && length > 0f) coil.LocalScale = _coilScale with { Y = _coilScale.Y * (1f - _compression / length) };
        if (top.IsAlive()) top.LocalPosition = _topPosition with { Y = _topPosition.Y - _compression };
    }
}
