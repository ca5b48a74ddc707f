using Tumblefen.Engine.Core;

namespace Tumblefen.Engine.Tweens;

/// <summary>
/// Names one sequence: tweens, intervals and callbacks on one timeline, played as a single tween. Items are added before the
/// sequence starts (it plays at once, so in the same frame as it is made); the setters return the handle, so they chain.
/// Stale handles (killed or auto-killed sequences, <c>default</c>) ignore every call. Callbacks on the timeline run when the
/// sequence passes them playing forwards; a backward yoyo play only writes values.
/// </summary>
public readonly struct SequenceHandle : IEquatable<SequenceHandle>
{
    private readonly TweenSequence? _sequence;
    private readonly int _generation;

    internal SequenceHandle(TweenSequence sequence)
    {
        _sequence = sequence;
        _generation = sequence.Generation;
    }

    private TweenSequence? Sequence => _sequence is not null && _sequence.Generation == _generation ? _sequence : null;

    /// <inheritdoc cref="TweenHandle.IsActive"/>
    public bool IsActive => Sequence is not null;

    /// <inheritdoc cref="TweenHandle.IsPlaying"/>
    public bool IsPlaying => Sequence is { } sequence && sequence.IsPlaying;

    /// <inheritdoc cref="TweenHandle.IsComplete"/>
    public bool IsComplete => Sequence is { IsCompleted: true };

    /// <inheritdoc cref="TweenHandle.Elapsed"/>
    public float Elapsed => Sequence?.Elapsed ?? 0f;

    /// <summary>
    /// Adds <paramref name="tween"/> to start where the sequence so far ends. The sequence owns it from now on; a tween that has
    /// already played, or is in another sequence, is refused with a warning.
    /// </summary>
    public SequenceHandle Append(TweenHandle tween)
    {
        if (Sequence is { } sequence && tween.Tween is { } added) sequence.Add(added, SequencePlacement.Append);
        return this;
    }

    /// <summary>Adds <paramref name="tween"/> to start together with the item added last (a tween, interval or callback).</summary>
    public SequenceHandle Join(TweenHandle tween)
    {
        if (Sequence is { } sequence && tween.Tween is { } added) sequence.Add(added, SequencePlacement.Join);
        return this;
    }

    /// <summary>Adds a pause of <paramref name="seconds"/> where the sequence so far ends.</summary>
    public SequenceHandle AppendInterval(float seconds)
    {
        Sequence?.AddInterval(seconds);
        return this;
    }

    /// <summary>Adds a call where the sequence so far ends.</summary>
    public SequenceHandle AppendCallback(Action callback)
    {
        if (Sequence is { } sequence)
        {
            ArgumentNullException.ThrowIfNull(callback);
            sequence.AddCallback(callback);
        }
        return this;
    }

    /// <summary>Plays the whole timeline <paramref name="loops"/> times (-1: forever; 0 counts as 1); a restart rewinds every tween in it.</summary>
    public SequenceHandle SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        Sequence?.ApplyLoops(loops, type);
        return this;
    }

    /// <inheritdoc cref="TweenHandle.SetDelay"/>
    public SequenceHandle SetDelay(float seconds)
    {
        Sequence?.ApplyDelay(seconds);
        return this;
    }

    /// <summary>Which clock advances the sequence and every tween in it: <see cref="TweenUpdate.Frame"/> unless set.</summary>
    public SequenceHandle SetUpdate(TweenUpdate mode)
    {
        Sequence?.ApplyUpdateMode(mode);
        return this;
    }

    /// <summary>Runs once, when the delay has passed and the sequence first plays. Replaces an earlier one.</summary>
    public SequenceHandle OnStart(Action? callback)
    {
        if (Sequence is { } sequence) sequence.StartCallback = callback;
        return this;
    }

    /// <summary>Runs after every update of the sequence, once its items have been written. Replaces an earlier one.</summary>
    public SequenceHandle OnUpdate(Action? callback)
    {
        if (Sequence is { } sequence) sequence.UpdateCallback = callback;
        return this;
    }

    /// <summary>Runs once after the last loop; never on a plain kill. Replaces an earlier one.</summary>
    public SequenceHandle OnComplete(Action? callback)
    {
        if (Sequence is { } sequence) sequence.CompleteCallback = callback;
        return this;
    }

    /// <summary>
    /// The object whose destruction drops the sequence silently. A sequence is also dropped when a tween in it is about to
    /// play on a destroyed target.
    /// </summary>
    public SequenceHandle SetTarget(EngineObject? target)
    {
        if (Sequence is { } sequence) sequence.Target = target;
        return this;
    }

    /// <inheritdoc cref="TweenHandle.SetAutoKill"/>
    public SequenceHandle SetAutoKill(bool autoKill)
    {
        Sequence?.ApplyAutoKill(autoKill);
        return this;
    }

    /// <inheritdoc cref="TweenHandle.Pause"/>
    public SequenceHandle Pause()
    {
        Sequence?.ApplyPaused(true);
        return this;
    }

    /// <inheritdoc cref="TweenHandle.Play"/>
    public SequenceHandle Play()
    {
        Sequence?.ApplyPaused(false);
        return this;
    }

    /// <summary>
    /// Stops the sequence and every tween in it, turning their handles stale. With <paramref name="complete"/> the sequence first
    /// plays through to its end at once (running the callbacks it passes; endless loops: to the end of the current play) and
    /// runs its complete callback.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (Sequence is { } sequence) sequence.Manager.Kill(sequence, complete);
    }

    public bool Equals(SequenceHandle other) => _sequence == other._sequence && _generation == other._generation;

    public override bool Equals(object? obj) => obj is SequenceHandle other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(_sequence, _generation);

    public static bool operator ==(SequenceHandle left, SequenceHandle right) => left.Equals(right);

    public static bool operator !=(SequenceHandle left, SequenceHandle right) => !left.Equals(right);
}
