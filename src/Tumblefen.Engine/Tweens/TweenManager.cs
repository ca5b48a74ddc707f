using Tumblefen.Engine.Core;
using Tumblefen.Engine.Hosting;

namespace Tumblefen.Engine.Tweens;

/// <summary>
/// The host's tweens: creates them (see also <see cref="Tweens"/> and <see cref="TransformTweenExtensions"/>), advances them in
/// the frame's tween phase (frame and real-time tweens) and in every physics step (physics tweens), and pools them.
/// Tweens created during an update join after that walk; killed ones go back to the pool only once no walk is running,
/// so callbacks may create and kill tweens freely. A steady update allocates nothing.
/// </summary>
public sealed partial class TweenManager
{
    private readonly GameHost _host;

    // Walked by index; a slot is nulled (never removed) while a walk may be running and compacted afterwards.
    private readonly List<Tween?> _tweens = new(PooledValueTweens);
    private readonly List<Tween?> _pending = new(PooledValueTweens);
    private readonly Stack<ValueTween> _valuePool = new();
    private readonly Stack<TweenSequence> _sequencePool = new();
    private int _activeCount;
    private bool _needsCollect;

    // Pools filled when the host is made, with about what a busy level has alive at once, so that the first tweens of
    // play do not allocate; past that they grow and stay grown.
    private const int PooledValueTweens = 64;
    private const int PooledSequences = 16;

    internal TweenManager(GameHost host)
    {
        _host = host;
        for (int i = 0; i < PooledValueTweens; i++) _valuePool.Push(new ValueTween(this));
        for (int i = 0; i < PooledSequences; i++) _sequencePool.Push(new TweenSequence(this));
    }

    /// <summary>The ease given to tweens created from now on.</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Tweens and sequences alive on their own: playing, paused, delayed, or complete but kept (auto-kill off). Tweens inside sequences are not counted.</summary>
    public int ActiveCount => _activeCount;

    /// <summary>The frame's tween phase: frame tweens advance by the scaled delta, real-time tweens by the unscaled one (seconds).</summary>
    internal void UpdateFrame(float scaledDelta, float unscaledDelta) => Update(physics: false, scaledDelta, unscaledDelta);

    /// <summary>One physics step, before the simulation: physics tweens advance by <paramref name="fixedDelta"/> seconds.</summary>
    internal void UpdatePhysics(float fixedDelta) => Update(physics: true, fixedDelta, fixedDelta);

    private void Update(bool physics, float scaledDelta, float unscaledDelta)
    {
        FlushPending();
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var tween = _tweens[i];
            if (tween is null || tween.IsKilled) continue;
            if (tween.Target is { IsDestroyed: true })
            {
                KillSilently(tween);
                continue;
            }
            if (tween.IsPaused || tween.IsCompleted) continue;
            switch (tween.UpdateMode)
            {
                case TweenUpdate.Physics when physics:
                    Advance(tween, scaledDelta);
                    break;
                case TweenUpdate.Frame when !physics:
                    Advance(tween, scaledDelta);
                    break;
                case TweenUpdate.RealTime when !physics:
                    Advance(tween, unscaledDelta);
                    break;
            }
        }
        if (_needsCollect) Collect();
    }

    private void Advance(Tween tween, float delta)
    {
        tween.HasAdvanced = true;
        tween.IsUpdating = true;
        try
        {
            tween.GoTo(ReachedPosition(tween, delta), forward: true);
            if (tween.IsKilled) return;
            if (tween.CompleteRequested)
            {
                tween.GoTo(tween.EndPosition, forward: true);
                if (!tween.IsKilled) Finish(tween, kill: true);
            }
            else if (tween.IsAtEnd)
            {
                Finish(tween, tween.AutoKill);
            }
        }
        catch (Exception exception)
        {
            Fail(tween, exception);
        }
        finally
        {
            tween.IsUpdating = false;
        }
    }

    // Float deltas add up to a hair under a whole duration: 150 physics steps of 0.02 s make 2.9999999 s. A tween that
    // close to its end has reached it, so a tween of whole steps completes on the step it should, not one step later.
    // The tolerance is far above that rounding (about 2e-8 of the span) and far below any real frame.
    private static double ReachedPosition(Tween tween, float delta)
    {
        double position = tween.Position + delta;
        double end = tween.TotalSpan;
        if (double.IsPositiveInfinity(end) || position >= end) return position;
        return end - position <= 1e-6 + end * 1e-6 ? end : position;
    }

    private void Finish(Tween tween, bool kill)
    {
        tween.IsCompleted = true;
        tween.CompleteCallback?.Invoke();
        if (kill) KillSilently(tween);
    }

    private void Fail(Tween tween, Exception exception)
    {
        _host.Log.Error($"Unhandled {exception.GetType().Name} in a tween: {exception.Message}\n{exception.StackTrace}", tween.Target);
        KillSilently(tween.Root);
    }

    /// <summary>
    /// Stops <paramref name="tween"/>. With <paramref name="complete"/> it first jumps to the end (endless loops: the end of the
    /// current play) and runs the complete callback; inside the tween's own update that happens as soon as the update returns.
    /// </summary>
    internal void Kill(Tween tween, bool complete)
    {
        if (tween.IsKilled || tween.Owner is not null) return;
        if (!complete || tween.IsCompleted || tween.Target is { IsDestroyed: true })
        {
            KillSilently(tween);
            return;
        }
        if (tween.IsUpdating)
        {
            tween.CompleteRequested = true;
            return;
        }
        tween.IsUpdating = true;
        try
        {
            tween.GoTo(tween.EndPosition, forward: true);
            if (!tween.IsKilled) Finish(tween, kill: true);
        }
        catch (Exception exception)
        {
            Fail(tween, exception);
        }
        finally
        {
            tween.IsUpdating = false;
        }
    }

    /// <summary>Stops a tween without callbacks. Immediate: its handles go stale at once.</summary>
    internal void KillSilently(Tween tween)
    {
        if (tween.IsKilled) return;
        if (tween.Owner is null) _activeCount--;
        tween.MarkKilled();
        _needsCollect = true;
    }

    /// <summary>
    /// Stops every tween and sequence that exists when called (not those their complete callbacks start). With
    /// <paramref name="complete"/> each jumps to its end and runs its complete callback first. Returns how many were stopped.
    /// </summary>
    public int KillAll(bool complete = false) => KillWhere(null, complete);

    /// <summary>Like <see cref="KillAll"/>, for the tweens and sequences whose target is <paramref name="target"/>.</summary>
    public int Kill(EngineObject target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        return KillWhere(target, complete);
    }

    private int KillWhere(EngineObject? target, bool complete)
    {
        int stopped = 0;
        int tweenCount = _tweens.Count;
        int pendingCount = _pending.Count;
        for (int i = 0; i < tweenCount; i++) stopped += KillIfMatches(_tweens[i], target, complete);
        for (int i = 0; i < pendingCount; i++) stopped += KillIfMatches(_pending[i], target, complete);
        return stopped;
    }

    private int KillIfMatches(Tween? tween, EngineObject? target, bool complete)
    {
        if (tween is null || tween.IsKilled || tween.Owner is not null) return 0;
        if (target is not null && tween.Target != target) return 0;
        Kill(tween, complete);
        return 1;
    }

    /// <summary>A sequence takes <paramref name="tween"/> over: it leaves the manager's lists and stops counting on its own.</summary>
    internal void Adopt(ValueTween tween)
    {
        int index = _pending.IndexOf(tween);
        if (index >= 0) _pending[index] = null;
        index = _tweens.IndexOf(tween);
        if (index >= 0) _tweens[index] = null;
        _activeCount--;
        _needsCollect = true;
    }

    internal void Warn(string message) => _host.Log.Warning(message);

    private void Register(Tween tween)
    {
        _pending.Add(tween);
        _activeCount++;
    }

    // Runs before a walk, never inside one.
    private void FlushPending()
    {
        if (_pending.Count == 0) return;
        for (int i = 0; i < _pending.Count; i++)
        {
            var tween = _pending[i];
            if (tween is null) continue;
            if (tween.IsKilled) Release(tween);
            else _tweens.Add(tween);
        }
        _pending.Clear();
    }

    // Runs after a walk: compacts the list and pools what was killed.
    private void Collect()
    {
        _needsCollect = false;
        int kept = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var tween = _tweens[i];
            if (tween is null) continue;
            if (tween.IsKilled)
            {
                Release(tween);
                continue;
            }
            _tweens[kept++] = tween;
        }
        _tweens.RemoveRange(kept, _tweens.Count - kept);
    }

    private void Release(Tween tween)
    {
        if (tween is TweenSequence sequence)
        {
            for (int i = 0; i < sequence.ItemCount; i++)
            {
                if (sequence.GetTween(i) is not { } nested) continue;
                nested.Clear();
                _valuePool.Push(nested);
            }
            sequence.Clear();
            _sequencePool.Push(sequence);
            return;
        }
        tween.Clear();
        _valuePool.Push((ValueTween)tween);
    }
}
