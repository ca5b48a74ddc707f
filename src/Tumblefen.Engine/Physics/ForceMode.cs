namespace Tumblefen.Engine.Physics;

/// <summary>How <see cref="RigidBody.AddForce"/> and <see cref="RigidBody.AddTorque"/> read their vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons (torque in newton-metres), spread over the next physics step: dv = F / m · dt. Deferred to the step.</summary>
    Force = 0,

    /// <summary>An acceleration in m/s² (rad/s²) over the next physics step, mass ignored: dv = a · dt. Deferred to the step.</summary>
    Acceleration = 1,

    /// <summary>An impulse in newton-seconds, applied at once: dv = J / m (angular: the inverse inertia times J).</summary>
    Impulse = 2,

    /// <summary>A change of velocity in m/s (rad/s), applied at once, mass and inertia ignored.</summary>
    VelocityChange = 3,
}
