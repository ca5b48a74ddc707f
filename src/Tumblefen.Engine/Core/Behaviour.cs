using System.Collections;
using Tumblefen.Engine.Physics;
using Tumblefen.Engine.Scheduling;

namespace Tumblefen.Engine.Core;

/// <summary>
/// A component with an enabled flag and the engine's lifecycle steps. The host calls, in this order over a life:
/// <see cref="OnCreate"/> (once, when the object is first active in the hierarchy and its scene or template is fully assembled),
/// <see cref="OnEnable"/>, <see cref="Start"/> (once, in the first-frame phase of the next frame phase that sees it enabled),
/// then every frame <see cref="Update"/> and every physics step <see cref="PhysicsStep"/>, and finally <see cref="OnDisable"/> and <see cref="OnDestroy"/>.
/// Only steps a class overrides are scheduled.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    protected Behaviour()
    {
    }

    /// <summary>
    /// True for the few components that run while the host is paused (its pause overlay): their per-frame step goes on,
    /// with <see cref="Timing.Time.PauseExemptDeltaTime"/> as their clock. Everything else freezes.
    /// </summary>
    public virtual bool RunsWhilePaused => false;

    public LifeStage Stage { get; internal set; }

    /// <summary>True between the enable step and the disable step: enabled, active in the hierarchy and created.</summary>
    public bool IsActiveAndEnabled { get; internal set; }

    internal bool HasStarted => Stage == LifeStage.Started;

    internal bool StartQueued { get; set; }

    internal BehaviourSteps Steps { get; set; } = null!;

    /// <summary>The enabled flag. Changing it runs the enable or disable step at once when the object is active and created.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!IsDestroyed && Stage != LifeStage.Assembled && SceneObject.ActiveInHierarchy) Host.Lifecycle.ApplyEnabled(this);
        }
    }

    /// <summary>Creation step: the object and its whole scene or template are assembled with their field values.</summary>
    protected internal virtual void OnCreate()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    /// <summary>First-frame step: runs once before the first <see cref="Update"/>, only while active and enabled.</summary>
    protected internal virtual void Start()
    {
    }

    /// <summary>Per-frame step.</summary>
    protected internal virtual void Update()
    {
    }

    /// <summary>Physics step: runs every 0.02 s of scaled time, before the simulation advances.</summary>
    protected internal virtual void PhysicsStep()
    {
    }

    /// <summary>Destroy step: runs once when the component or its object is destroyed, if the creation step has run.</summary>
    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>A contact of this object's body with another collider began. Runs after the simulation step.</summary>
    protected internal virtual void OnContactBegin(Collider other)
    {
    }

    /// <summary>A contact with another collider ended.</summary>
    protected internal virtual void OnContactEnd(Collider other)
    {
    }

    /// <summary>Another collider began to overlap a trigger of this object, or this object's collider entered another's trigger.</summary>
    protected internal virtual void OnTriggerEnter(Collider other)
    {
    }

    /// <summary>Runs in every physics step in which the trigger overlap lasts, including the step it began.</summary>
    protected internal virtual void OnTriggerStay(Collider other)
    {
    }

    protected internal virtual void OnTriggerExit(Collider other)
    {
    }

    /// <summary>Calls the instance method named <paramref name="methodName"/> (no arguments) after <paramref name="delaySeconds"/> of game time. A delay of 0 runs later in this frame, after every first-frame step.</summary>
    public void Invoke(string methodName, float delaySeconds) => Host.Scheduler.Invoke(this, methodName, delaySeconds);

    /// <summary>Cancels every pending delayed call of this component.</summary>
    public void CancelInvoke() => Host.Scheduler.CancelInvokes(this);

    /// <summary>True while a delayed call of this component is pending.</summary>
    public bool IsInvoking() => Host.Scheduler.HasInvokes(this);

    /// <summary>Starts a routine: its first part runs now, the rest at its waits. It stops when this component is destroyed or its object deactivated.</summary>
    public RoutineHandle StartRoutine(IEnumerator routine) => Host.Scheduler.StartRoutine(this, routine);

    public void StopRoutine(RoutineHandle handle) => Host.Scheduler.StopRoutine(handle);

    public void StopAllRoutines() => Host.Scheduler.StopRoutines(this);
}
