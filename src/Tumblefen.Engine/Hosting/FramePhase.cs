namespace Tumblefen.Engine.Hosting;

/// <summary>The phases of the host's frame, in the order they run.</summary>
public enum FramePhase
{
    /// <summary>The clock, frame pacing and the pointer.</summary>
    Input = 0,

    /// <summary>First-frame steps of components that start this frame.</summary>
    Starts,

    /// <summary>All physics steps of the frame: behaviours' physics steps, physics-step tweens, the simulation and its events.</summary>
    Physics,

    /// <summary>Per-frame steps.</summary>
    Updates,

    /// <summary>Delayed calls, routines and work posted to the main thread.</summary>
    Scheduler,

    /// <summary>Frame and real-time tweens.</summary>
    Tweens,

    /// <summary>Scene loads and unloads with their completion events.</summary>
    Scenes,

    /// <summary>End-of-frame destruction.</summary>
    Destruction,

    /// <summary>Preferences changed this frame going to disk.</summary>
    Saving,

    /// <summary>The sound device's update.</summary>
    Audio,

    /// <summary>The platform's drawing (nothing headless).</summary>
    Drawing,
}
