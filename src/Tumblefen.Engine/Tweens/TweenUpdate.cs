namespace Tumblefen.Engine.Tweens;

/// <summary>Which clock advances a tween, and in which phase of the frame.</summary>
public enum TweenUpdate
{
    /// <summary>Scaled frame time, in the frame's tween phase (after per-frame steps and routines).</summary>
    Frame = 0,

    /// <summary>The fixed 0.02 s physics step, in every physics step before the simulation.</summary>
    Physics,

    /// <summary>Unscaled frame time, in the frame's tween phase: runs on while the time scale is 0.</summary>
    RealTime,
}
