namespace Tumblefen.Engine.Timing;

/// <summary>
/// The host's clock. All times are in seconds. Inside a physics step <see cref="DeltaTime"/> reads the fixed step,
/// as a per-step calculation expects.
/// </summary>
public sealed class Time
{
    /// <summary>The physics step, in seconds of scaled time.</summary>
    public const float FixedDeltaTime = 0.02f;

    private float _timeScale = 1f;

    /// <summary>Scaled duration of the current frame, or the fixed step inside a physics step.</summary>
    public float DeltaTime => InPhysicsStep ? FixedDeltaTime : FrameDeltaTime;

    /// <summary>Scaled duration of the current frame.</summary>
    public float FrameDeltaTime { get; private set; }

    /// <summary>Real duration of the current frame, unaffected by the time scale.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled time since the host started, at the start of this frame.</summary>
    public double Elapsed { get; private set; }

    /// <summary>Real time since the host started, at the start of this frame.</summary>
    public double RealTime { get; private set; }

    /// <summary>Scaled time of the last physics step.</summary>
    public double FixedTime { get; private set; }

    /// <summary>Frames begun so far; the first frame is frame 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Physics steps run so far.</summary>
    public long PhysicsStepCount { get; private set; }

    /// <summary>True while the host runs a physics step.</summary>
    public bool InPhysicsStep { get; internal set; }

    /// <summary>Most physics steps one frame may run; time beyond them is dropped, so a stall never spirals.</summary>
    public int MaxPhysicsStepsPerFrame { get; set; } = 8;

    /// <summary>How far scaled time is ahead of the last physics step, in 0..1 of a step; the renderer interpolates with it.</summary>
    public float PhysicsInterpolation => (float)Math.Clamp(_accumulator / FixedDeltaTime, 0.0, 1.0);

    /// <summary>Multiplier from real to game time; 0 pauses game time. Negative values are taken as 0.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>
    /// Real duration of the current frame even while the host is paused: the clock of what runs during a pause (the pause
    /// overlay) and of nothing else.
    /// </summary>
    public float PauseExemptDeltaTime { get; private set; }

    /// <summary>True while the host's game clock is frozen by a pause: every game delta is 0 and no physics step runs.</summary>
    public bool IsPaused { get; private set; }

    private double _accumulator;

    internal void BeginFrame(float realDelta, bool paused = false)
    {
        FrameCount++;
        IsPaused = paused;
        PauseExemptDeltaTime = realDelta;
        // A pause stops game time and real time alike: a routine waiting two real seconds waits two seconds of play.
        if (paused) realDelta = 0f;
        UnscaledDeltaTime = realDelta;
        FrameDeltaTime = realDelta * _timeScale;
        Elapsed += FrameDeltaTime;
        RealTime += realDelta;
        _accumulator += FrameDeltaTime;
    }

    /// <summary>How many physics steps this frame owes; drops what exceeds the cap.</summary>
    internal int TakePhysicsSteps()
    {
        int steps = (int)Math.Floor((_accumulator + 1e-9) / FixedDeltaTime);
        if (steps > MaxPhysicsStepsPerFrame)
        {
            steps = MaxPhysicsStepsPerFrame;
            _accumulator = steps * FixedDeltaTime;
        }
        _accumulator -= steps * FixedDeltaTime;
        if (_accumulator < 0) _accumulator = 0;
        return steps;
    }

    internal void CountPhysicsStep()
    {
        PhysicsStepCount++;
        FixedTime += FixedDeltaTime;
    }
}
