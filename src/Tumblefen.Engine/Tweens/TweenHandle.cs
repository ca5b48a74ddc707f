using Tumblefen.Engine.Core;

namespace Tumblefen.Engine.Tweens;

/// <summary>
/// Names one value tween; the setters return the handle, so they chain. The handle goes stale when its tween is killed or, with
/// auto-kill on, completes: then (and for <c>default</c>) every call does nothing and the queries read false or 0. A tween added
/// to a sequence is driven by it: its handle keeps the ease and callbacks, but update mode, auto-kill, pause, play and kill
/// belong to the sequence, and loops and delay are fixed once the sequence starts.
/// </summary>
public readonly struct TweenHandle : IEquatable<TweenHandle>
{
    private readonly ValueTween? _tween;
    private readonly int _generation;

    internal TweenHandle(ValueTween tween)
    {
        _tween = tween;
        _generation = tween.Generation;
    }

    internal ValueTween? Tween => _tween is not null && _tween.Generation == _generation ? _tween : null;

    /// <summary>True while the tween exists: playing, paused, delayed, inside a live sequence, or complete with auto-kill off.</summary>
    public bool IsActive => Tween is not null;

    /// <summary>True while the tween (or its sequence) is active, not paused and not complete; a delay counts as playing.</summary>
    public bool IsPlaying => Tween is { } tween && tween.IsPlaying;

    /// <summary>True once the tween has reached its end; with auto-kill on the handle goes stale then, so this suits kept tweens.</summary>
    public bool IsComplete => Tween is { IsCompleted: true };

    /// <summary>Seconds played since the delay ended, across loops.</summary>
    public float Elapsed => Tween?.Elapsed ?? 0f;

    /// <summary>The curve of every play; <see cref="TweenManager.DefaultEase"/> unless set.</summary>
    public TweenHandle SetEase(Ease ease)
    {
        if (Tween is { } tween) tween.Ease = ease;
        return this;
    }

    /// <summary>
    /// Plays <paramref name="loops"/> times in all (-1: forever; 0 counts as 1). A yoyo plays every second time backwards.
    /// In a sequence, endless loops play once.
    /// </summary>
    public TweenHandle SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        Tween?.ApplyLoops(loops, type);
        return this;
    }

    /// <summary>Waits <paramref name="seconds"/> (of the tween's clock) before the first play only. Ignored once the tween has started.</summary>
    public TweenHandle SetDelay(float seconds)
    {
        Tween?.ApplyDelay(seconds);
        return this;
    }

    /// <summary>Which clock advances the tween: <see cref="TweenUpdate.Frame"/> unless set.</summary>
    public TweenHandle SetUpdate(TweenUpdate mode)
    {
        Tween?.ApplyUpdateMode(mode);
        return this;
    }

    /// <summary>Runs once, when the delay has passed and the tween first plays (before its start values are read). Replaces an earlier one.</summary>
    public TweenHandle OnStart(Action? callback)
    {
        if (Tween is { } tween) tween.StartCallback = callback;
        return this;
    }

    /// <summary>Runs after every value write. Replaces an earlier one.</summary>
    public TweenHandle OnUpdate(Action? callback)
    {
        if (Tween is { } tween) tween.UpdateCallback = callback;
        return this;
    }

    /// <summary>Runs once after the last loop (in a sequence: each time the sequence plays it to its end); never on a plain kill. Replaces an earlier one.</summary>
    public TweenHandle OnComplete(Action? callback)
    {
        if (Tween is { } tween) tween.CompleteCallback = callback;
        return this;
    }

    /// <summary>The object whose destruction drops the tween silently. A transform tween's target is its transform already.</summary>
    public TweenHandle SetTarget(EngineObject? target)
    {
        if (Tween is { } tween) tween.Target = target;
        return this;
    }

    /// <summary>Whether the tween is removed when it completes (on unless set). A kept tween stays, complete, until killed.</summary>
    public TweenHandle SetAutoKill(bool autoKill)
    {
        Tween?.ApplyAutoKill(autoKill);
        return this;
    }

    /// <summary>Stops advancing, delay included, until <see cref="Play"/>.</summary>
    public TweenHandle Pause()
    {
        Tween?.ApplyPaused(true);
        return this;
    }

    /// <summary>Resumes a paused tween; it advances again from its next update.</summary>
    public TweenHandle Play()
    {
        Tween?.ApplyPaused(false);
        return this;
    }

    /// <summary>
    /// Stops the tween and turns the handle stale, leaving the value where it is and skipping the complete callback. With
    /// <paramref name="complete"/> the tween first jumps to its end value (endless loops: the end of the current play) and runs
    /// the complete callback; called from the tween's own callback, that happens when its update returns.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (Tween is { } tween) tween.Manager.Kill(tween, complete);
    }

    public bool Equals(TweenHandle other) => _tween == other._tween && _generation == other._generation;

    public override bool Equals(object? obj) => obj is TweenHandle other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(_tween, _generation);

    public static bool operator ==(TweenHandle left, TweenHandle right) => left.Equals(right);

    public static bool operator !=(TweenHandle left, TweenHandle right) => !left.Equals(right);
}
