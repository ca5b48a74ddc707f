using Tumblefen.Engine.Core;

namespace Tumblefen.Engine.Tweens;

/// <summary>
/// What a handle points at: the timing shared by value tweens and sequences. <see cref="Position"/> runs in seconds from 0
/// through the delay and then every play; what a tween writes is a function of its position alone, so a sequence can move a
/// tween it owns to any point, forwards or back. The objects are pooled: <see cref="Generation"/> changes whenever one leaves
/// use, which turns every handle to it stale.
/// </summary>
internal abstract class Tween
{
    private protected Tween(TweenManager manager)
    {
        Manager = manager;
    }

    public TweenManager Manager { get; }

    public int Generation { get; private set; }

    public bool IsKilled { get; private set; }

    /// <summary>The sequence that plays this tween; null for a tween that plays on its own.</summary>
    public TweenSequence? Owner { get; set; }

    /// <summary>The tween the manager walks: the owning sequence, or this tween itself.</summary>
    public Tween Root => Owner is null ? this : Owner;

    public Ease Ease { get; set; }

    /// <summary>Total number of plays; negative plays forever.</summary>
    public int Loops { get; set; }

    public LoopType LoopType { get; set; }

    /// <summary>Seconds before the first play.</summary>
    public float Delay { get; set; }

    public TweenUpdate UpdateMode { get; set; }

    public bool AutoKill { get; set; }

    public bool IsPaused { get; set; }

    /// <summary>Set once the end has been reached (and, in a sequence, cleared again when rewound).</summary>
    public bool IsCompleted { get; set; }

    /// <summary>The delay has passed: start values are read and the start callback has run.</summary>
    public bool HasStarted { get; protected set; }

    /// <summary>The manager has advanced this tween at least once.</summary>
    public bool HasAdvanced { get; set; }

    /// <summary>The manager is inside this tween's update; a completing kill must wait until it returns.</summary>
    public bool IsUpdating { get; set; }

    /// <summary>A completing kill arrived during the update and runs when it returns.</summary>
    public bool CompleteRequested { get; set; }

    public double Position { get; protected set; }

    /// <summary>The object whose destruction drops this tween.</summary>
    public EngineObject? Target { get; set; }

    public Action? StartCallback { get; set; }

    public Action? UpdateCallback { get; set; }

    public Action? CompleteCallback { get; set; }

    /// <summary>Seconds of one play.</summary>
    public abstract double PlayDuration { get; }

    /// <summary>Seconds from position 0 to the end: the delay and every play; infinite for endless loops.</summary>
    public double TotalSpan
    {
        get
        {
            double duration = PlayDuration;
            if (duration <= 0) return Delay;
            return Loops < 0 ? double.PositiveInfinity : Delay + duration * Loops;
        }
    }

    /// <summary>Seconds this tween takes inside a sequence, where endless loops play once.</summary>
    public double SpanInSequence
    {
        get
        {
            double duration = PlayDuration;
            return duration <= 0 ? Delay : Delay + duration * Math.Max(1, Loops);
        }
    }

    public bool IsAtEnd => Position >= TotalSpan;

    /// <summary>
    /// Where a completing kill takes the tween: its end, or for endless loops the end of the current play.
    /// </summary>
    public double EndPosition
    {
        get
        {
            double span = TotalSpan;
            if (!double.IsPositiveInfinity(span)) return span;
            TimeInPlay(Position, out long loop);
            return Delay + (loop + 1) * PlayDuration;
        }
    }

    /// <summary>Seconds played since the delay ended, across loops.</summary>
    public float Elapsed => (float)Math.Max(0, Position - Delay);

    /// <summary>
    /// Moves to <paramref name="position"/> and writes what the tween shows there. Only a <paramref name="forward"/> move starts
    /// a tween (start callback, start values). User code runs inside, so callers check <see cref="IsKilled"/> of the root after.
    /// </summary>
    public abstract void GoTo(double position, bool forward);

    /// <summary>Readies a pooled object for a new life.</summary>
    public void Reset(Ease ease)
    {
        IsKilled = false;
        Owner = null;
        Ease = ease;
        Loops = 1;
        LoopType = LoopType.Restart;
        Delay = 0f;
        UpdateMode = TweenUpdate.Frame;
        AutoKill = true;
        IsPaused = false;
        IsCompleted = false;
        HasStarted = false;
        HasAdvanced = false;
        IsUpdating = false;
        CompleteRequested = false;
        Position = 0;
    }

    /// <summary>Ends this life at once: every handle to it goes stale. The object goes back to the pool later.</summary>
    public virtual void MarkKilled()
    {
        if (IsKilled) return;
        IsKilled = true;
        Generation++;
    }

    /// <summary>Drops references to game objects and delegates so a pooled tween keeps nothing alive.</summary>
    public virtual void Clear()
    {
        Target = null;
        StartCallback = null;
        UpdateCallback = null;
        CompleteCallback = null;
    }

    // The settings behind the handles' fluent setters. A tween in a sequence is driven by it: its update mode, auto-kill and
    // pause belong to the sequence, and its loops and delay are fixed once the sequence has started.

    public bool IsPlaying => !Root.IsPaused && !Root.IsCompleted;

    private bool TimingLocked => Owner is { HasStarted: true };

    public void ApplyLoops(int loops, LoopType type)
    {
        if (TimingLocked) return;
        Loops = loops < 0 ? -1 : Math.Max(1, loops);
        LoopType = type;
    }

    public void ApplyDelay(float seconds)
    {
        if (HasStarted || TimingLocked) return;
        Delay = float.IsNaN(seconds) ? 0f : Math.Max(0f, seconds);
    }

    public void ApplyUpdateMode(TweenUpdate mode)
    {
        if (Owner is null) UpdateMode = mode;
    }

    public void ApplyAutoKill(bool autoKill)
    {
        if (Owner is null) AutoKill = autoKill;
    }

    public void ApplyPaused(bool paused)
    {
        if (Owner is null) IsPaused = paused;
    }

    /// <summary>
    /// Seconds into the current play for <paramref name="position"/>, in 0..<see cref="PlayDuration"/>, and which play it is.
    /// A position exactly between two plays belongs to the one that ends there.
    /// </summary>
    protected double TimeInPlay(double position, out long loop)
    {
        loop = 0;
        double duration = PlayDuration;
        double played = position - Delay;
        if (duration <= 0 || played <= 0) return 0;
        double index = Math.Max(0, Math.Ceiling(played / duration) - 1);
        if (Loops > 0 && index > Loops - 1) index = Loops - 1;
        loop = (long)index;
        return Math.Clamp(played - index * duration, 0, duration);
    }

    protected bool IsBackwards(long loop) => LoopType == LoopType.Yoyo && (loop & 1) == 1;
}
