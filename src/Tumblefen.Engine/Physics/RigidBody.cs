using System.Numerics;
using Tumblefen.Engine.Core;

namespace Tumblefen.Engine.Physics;

/// <summary>
/// Puts its object under the physics simulation. A dynamic body (the default) is moved by gravity, forces and contacts, and its
/// pose is written to the transform after every physics step. A kinematic body follows its transform: moving the transform (by
/// script or tween) drives the body by velocity so it reaches that pose by the end of the next step and carries what stands
/// on it; a jump of more than 3 units or 90° in one step is a teleport. A kinematic body given a velocity by script while its
/// transform is left alone moves by that velocity and takes its transform along (a turntable). Colliders on this object and
/// on descendants without a nearer body make up its shape; its centre of mass is this object's origin.
/// </summary>
public sealed class RigidBody : Behaviour
{
    private float _mass = 1f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private RigidbodyConstraints _constraints;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    internal PhysicsBody? Body { get; set; }

    /// <summary>Accelerations waiting for the next step, m/s² and rad/s².</summary>
    internal Vector3 PendingAcceleration { get; set; }

    internal Vector3 PendingAngularAcceleration { get; set; }

    /// <summary>Torque waiting for the next step, in newton-metres (turned into rad/s² with the inertia of that moment).</summary>
    internal Vector3 PendingTorque { get; set; }

    /// <summary>In kilograms; must be positive. Inertia follows the colliders' shapes scaled to this mass.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            _mass = value;
            if (Body is not null) Host.Physics.UpdateMass(Body);
        }
    }

    /// <summary>Linear drag per second: each step the velocity is multiplied by 1 / (1 + Drag · dt).</summary>
    public float Drag { get; set; }

    /// <summary>Angular drag per second, applied like <see cref="Drag"/>.</summary>
    public float AngularDrag { get; set; } = 0.05f;

    /// <summary>Largest angular speed in rad/s, enforced before and after every step.</summary>
    public float MaxAngularVelocity { get; set; } = 7f;

    /// <summary>Largest speed in m/s, enforced before and after every step.</summary>
    public float MaxLinearVelocity { get; set; } = float.PositiveInfinity;

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Body is not null) Body.Body.AffectedByGravity = value;
        }
    }

    /// <summary>True: the body follows its transform and is not moved by forces or contacts. Takes effect at once.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (Body is not null) Host.Physics.ApplyMotionType(Body);
        }
    }

    /// <summary>
    /// Frozen world axes of a dynamic body. Besides stopping the simulation on those axes, frozen position axes keep their value
    /// when the transform is moved from outside (for example by a moving parent), and freezing x and y rotation keeps only the
    /// turn about z of such a move.
    /// </summary>
    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            if (Body is not null) Host.Physics.ApplyMotionType(Body);
        }
    }

    /// <summary>World velocity in m/s. Setting it is immediate; a kinematic body whose transform was moved is driven instead.</summary>
    public Vector3 Velocity
    {
        get => Body is null ? _velocity : Body.Body.Velocity.ToNumerics();
        set
        {
            Host.Physics.NoteInput("velocity", value);
            if (Body is null) _velocity = value;
            else Body.Body.Velocity = value.ToJitter();
        }
    }

    /// <summary>World angular velocity in rad/s (axis times speed). Setting it is immediate.</summary>
    public Vector3 AngularVelocity
    {
        get => Body is null ? _angularVelocity : Body.Body.AngularVelocity.ToNumerics();
        set
        {
            Host.Physics.NoteInput("angular velocity", value);
            if (Body is null) _angularVelocity = value;
            else Body.Body.AngularVelocity = value.ToJitter();
        }
    }

    /// <summary>World position of the body as physics last left it. Setting it teleports the body and its transform at once.</summary>
    public Vector3 Position
    {
        get => Body is null ? Transform.Position : Body.Body.Position.ToNumerics();
        set
        {
            if (Body is null) Transform.Position = value;
            else Host.Physics.Teleport(Body, value, Rotation);
        }
    }

    /// <summary>World rotation of the body as physics last left it. Setting it teleports the body and its transform at once.</summary>
    public Quaternion Rotation
    {
        get => Body is null ? Transform.Rotation : Body.Body.Orientation.ToNumerics();
        set
        {
            if (Body is null) Transform.Rotation = value;
            else Host.Physics.Teleport(Body, Position, Quaternion.Normalize(value));
        }
    }

    /// <summary>Pushes the body (dynamic only; ignored when kinematic). See <see cref="ForceMode"/> for which modes wait for the next step.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) return;
        Host.Physics.NoteInput("force", force);
        switch (mode)
        {
            case ForceMode.Force:
                PendingAcceleration += force / _mass;
                break;
            case ForceMode.Acceleration:
                PendingAcceleration += force;
                break;
            case ForceMode.Impulse:
                Velocity += force / _mass;
                break;
            case ForceMode.VelocityChange:
                Velocity += force;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(mode), mode, null);
        }
    }

    /// <summary>Turns the body (dynamic only). Force and impulse go through the body's world inertia; the other modes ignore it.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) return;
        Host.Physics.NoteInput("torque", torque);
        switch (mode)
        {
            case ForceMode.Force:
                PendingTorque += torque;
                break;
            case ForceMode.Acceleration:
                PendingAngularAcceleration += torque;
                break;
            case ForceMode.Impulse:
                AngularVelocity += Body is null ? torque / _mass : Host.Physics.ApplyInverseInertia(Body, torque);
                break;
            case ForceMode.VelocityChange:
                AngularVelocity += torque;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(mode), mode, null);
        }
    }

    /// <summary>
    /// Raised after a physics step in which the simulation gave this body up: its pose or velocities stopped being numbers
    /// several times in quick succession, and putting it back at rest where it last was did not hold. Raised once for such a
    /// run of breakdowns (a teleport starts the count afresh); the body is still put back whenever it breaks down. What it
    /// means is the game's to say.
    /// </summary>
    public event Action<RigidBody>? SimulationFailed;

    internal void OnSimulationFailed() => SimulationFailed?.Invoke(this);

    protected internal override void OnCreate() => Host.Physics.Reserve(this);

    protected internal override void OnEnable() => Host.Physics.Add(this);

    protected internal override void OnDestroy() => Host.Physics.ReleaseReservation(this);

    protected internal override void OnDisable() => Host.Physics.Remove(this);

    /// <summary>Keeps the last velocities readable while the body is out of the simulation, and restores them when it returns.</summary>
    internal void StoreVelocities(Vector3 velocity, Vector3 angularVelocity)
    {
        _velocity = velocity;
        _angularVelocity = angularVelocity;
    }

    internal (Vector3 Velocity, Vector3 AngularVelocity) StoredVelocities => (_velocity, _angularVelocity);
}
