using System.Numerics;
using Tumblefen.Engine.Core;
using JitterBody = Jitter2.Dynamics.RigidBody;

namespace Tumblefen.Engine.Physics;

/// <summary>
/// One Jitter body and what the world knows about it: the transform it mirrors, its colliders, the pose it last exchanged with
/// that transform, and its pose after the last step. Bodies are kept for reuse once their collider or
/// rigid body leaves: a spare one has no shapes, no transform and no owner.
/// </summary>
internal sealed class PhysicsBody
{
    public PhysicsBody(JitterBody body) => Body = body;

    public JitterBody Body { get; }

    public Transform Transform { get; private set; } = null!;

    /// <summary>The rigid body component; null for the static body of a lone collider.</summary>
    public RigidBody? Owner { get; private set; }

    /// <summary>Gives a new or spare body to <paramref name="transform"/> (and <paramref name="owner"/>, unless it is a lone collider's).</summary>
    public void Assign(Transform transform, RigidBody? owner)
    {
        Transform = transform;
        Owner = owner;
        IsDriving = MassDirty = IgnoresTurns = false;
        Stamp = ParentStamp = 0;
        ForgetBreakdowns();
        ReportedBreakdown = ReportedGivingUp = false;
        LocalPosition = new Vector3(float.NaN);
    }

    /// <summary>Lets go of the transform and owner, so that a spare body keeps nothing of a destroyed level alive.</summary>
    public void Retire()
    {
        Transform = null!;
        Owner = null;
        Colliders.Clear();
    }

    public List<Collider> Colliders { get; } = new(4);

    /// <summary>Position in the world's body list.</summary>
    public int Index { get; set; } = -1;

    /// <summary><see cref="PoseStamp"/> of the transform when its pose was last read or written by the world.</summary>
    public long Stamp { get; set; }

    /// <summary>The transform's world pose as the world last read or wrote it (a dynamic body may differ on frozen axes until the write).</summary>
    public Vector3 SyncedPosition { get; set; }

    public Quaternion SyncedRotation { get; set; } = Quaternion.Identity;

    /// <summary>The pose after the last step (or the last teleport): where a body whose step failed is put back.</summary>
    public Vector3 CurrentPosition { get; set; }

    public Quaternion CurrentRotation { get; set; } = Quaternion.Identity;

    /// <summary>A kinematic body given a velocity to reach its transform; it must be stopped once there.</summary>
    public bool IsDriving { get; set; }

    /// <summary>
    /// A static body whose shapes are all spheres around its origin: turning it about that origin changes nothing the
    /// simulation sees, so only its moves are passed on (its Jitter orientation may lag its transform's).
    /// </summary>
    public bool IgnoresTurns { get; set; }

    /// <summary>For a body that ignores turns: <see cref="PoseStamp"/> of its transform's parent and its transform's local
    /// position when its pose was last read, which tell a turn alone from a move.</summary>
    public long ParentStamp { get; set; }

    public Vector3 LocalPosition { get; set; }

    /// <summary>A static trigger's body, kept in the world's index of static triggers.</summary>
    public bool IsIndexedTrigger { get; set; }

    /// <summary>Breakdowns (the pose or velocities stopped being numbers) in the current run of them, and the physics step of the last.</summary>
    public int Breakdowns { get; set; }

    public long LastBreakdownStep { get; set; }

    /// <summary>The first breakdown was reported; later ones are not. The same for the first time the body was given up.</summary>
    public bool ReportedBreakdown { get; set; }

    public bool ReportedGivingUp { get; set; }

    /// <summary>A fresh start (a teleport): earlier breakdowns no longer count towards giving up.</summary>
    public void ForgetBreakdowns()
    {
        Breakdowns = 0;
        LastBreakdownStep = 0;
    }

    /// <summary>Shapes changed since mass and inertia were last set.</summary>
    public bool MassDirty { get; set; }

    public bool IsStatic => Owner is null;

    public bool IsKinematic => Owner is { IsKinematic: true };

    public bool IsDynamic => Owner is { IsKinematic: false };

    /// <summary>Remembers a pose the body and its transform now agree on.</summary>
    public void SnapTo(Vector3 position, Quaternion rotation)
    {
        SyncedPosition = position;
        SyncedRotation = rotation;
        CurrentPosition = position;
        CurrentRotation = rotation;
        Stamp = PoseStamp.Of(Transform);
    }
}
