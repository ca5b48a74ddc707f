namespace Tumblefen.Engine.Tweens;

/// <summary>
/// Tweens, intervals and callbacks on one timeline, played as a single tween. The timeline is laid out when the sequence starts,
/// so settings given to its tweens before then count. Playing forwards the items are visited in the order added; a backward
/// yoyo play visits them in reverse and writes values only, with no start, complete or sequence callbacks.
/// </summary>
internal sealed class TweenSequence : Tween
{
    // Room for a typical sequence's items up front: sequences are pooled, and a pooled one should not grow in play.
    private readonly List<SequenceItem> _items = new(8);
    private double _duration;
    private long _loop;

    public TweenSequence(TweenManager manager) : base(manager)
    {
    }

    public override double PlayDuration => HasStarted ? _duration : LayOut();

    public int ItemCount => _items.Count;

    public ValueTween? GetTween(int index) => _items[index].Tween;

    public void Add(ValueTween tween, SequencePlacement placement)
    {
        if (!CanTakeItems()) return;
        if (tween.Owner is not null || tween.HasAdvanced)
        {
            Manager.Warn("Only a tween that has not played yet, and is in no sequence, can be added to a sequence.");
            return;
        }
        Manager.Adopt(tween);
        tween.Owner = this;
        _items.Add(new SequenceItem { Tween = tween, Placement = placement });
    }

    public void AddInterval(float seconds)
    {
        if (!CanTakeItems()) return;
        _items.Add(new SequenceItem { Interval = float.IsNaN(seconds) ? 0f : Math.Max(0f, seconds) });
    }

    public void AddCallback(Action callback)
    {
        if (!CanTakeItems()) return;
        _items.Add(new SequenceItem { Callback = callback });
    }

    private bool CanTakeItems()
    {
        if (!HasStarted) return true;
        Manager.Warn("A sequence takes no new items once it has started.");
        return false;
    }

    /// <summary>Places every item on the timeline and returns the length of one play in seconds.</summary>
    private double LayOut()
    {
        double end = 0;
        double previousStart = 0;
        for (int i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            item.Start = item.Placement == SequencePlacement.Join ? previousStart : end;
            item.Span = item.Tween is not null ? item.Tween.SpanInSequence : item.Interval;
            _items[i] = item;
            previousStart = item.Start;
            end = Math.Max(end, item.Start + item.Span);
        }
        return end;
    }

    public override void GoTo(double position, bool forward)
    {
        if (!HasStarted)
        {
            if (position < Delay)
            {
                Position = Math.Max(0, position);
                return;
            }
            _duration = LayOut();
            for (int i = 0; i < _items.Count; i++)
            {
                if (_items[i].Tween is { Loops: < 0 } endless) endless.Loops = 1;
            }
            HasStarted = true;
            _loop = 0;
            StartCallback?.Invoke();
            if (IsKilled) return;
        }

        Position = Math.Clamp(position, 0, TotalSpan);
        double time = TimeInPlay(Position, out long loop);
        while (_loop < loop)
        {
            bool backwards = IsBackwards(_loop);
            if (!MoveTo(backwards ? 0 : _duration, backwards)) return;
            _loop++;
            if (LoopType == LoopType.Restart && !Rewind()) return;
        }
        bool backwardsNow = IsBackwards(_loop);
        if (!MoveTo(backwardsNow ? _duration - time : time, backwardsNow)) return;
        UpdateCallback?.Invoke();
    }

    /// <summary>Moves within the current play to sequence time <paramref name="time"/>; false when the sequence was dropped or killed.</summary>
    private bool MoveTo(double time, bool backwards) => backwards ? WalkBackward(time) : WalkForward(time);

    private bool WalkForward(double time)
    {
        for (int i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            if (item.State == SequenceItemState.Finished || item.Start > time) continue;
            if (item.Callback is not null)
            {
                item.State = SequenceItemState.Finished;
                _items[i] = item;
                item.Callback();
                if (IsKilled) return false;
                continue;
            }
            if (item.Tween is not { } tween) continue;
            if (tween.Target is { IsDestroyed: true }) return Drop();

            // The state is stored before user code runs: the item must not be written back after a callback.
            bool finished = time - item.Start >= item.Span;
            item.State = finished ? SequenceItemState.Finished : SequenceItemState.Running;
            _items[i] = item;
            tween.GoTo(Math.Min(time - item.Start, item.Span), forward: true);
            if (IsKilled) return false;
            if (finished)
            {
                tween.IsCompleted = true;
                tween.CompleteCallback?.Invoke();
                if (IsKilled) return false;
            }
        }
        return true;
    }

    private bool WalkBackward(double time)
    {
        for (int i = _items.Count - 1; i >= 0; i--)
        {
            var item = _items[i];
            if (item.State == SequenceItemState.Waiting || item.Start + item.Span < time) continue;
            bool rewound = time <= item.Start;
            item.State = rewound ? SequenceItemState.Waiting : SequenceItemState.Running;
            _items[i] = item;
            if (item.Tween is not { } tween) continue;
            if (tween.Target is { IsDestroyed: true }) return Drop();
            tween.IsCompleted = false;
            tween.GoTo(Math.Max(time - item.Start, 0), forward: false);
            if (IsKilled) return false;
        }
        return true;
    }

    /// <summary>A restart: every reached item goes back to its start value, last first, so the earliest write wins.</summary>
    private bool Rewind()
    {
        for (int i = _items.Count - 1; i >= 0; i--)
        {
            var item = _items[i];
            if (item.State == SequenceItemState.Waiting) continue;
            item.State = SequenceItemState.Waiting;
            _items[i] = item;
            if (item.Tween is not { } tween) continue;
            if (tween.Target is { IsDestroyed: true }) return Drop();
            tween.IsCompleted = false;
            tween.GoTo(0, forward: false);
            if (IsKilled) return false;
        }
        return true;
    }

    private bool Drop()
    {
        Manager.KillSilently(this);
        return false;
    }

    public override void MarkKilled()
    {
        if (IsKilled) return;
        base.MarkKilled();
        for (int i = 0; i < _items.Count; i++) _items[i].Tween?.MarkKilled();
    }

    public override void Clear()
    {
        base.Clear();
        _items.Clear();
        _duration = 0;
    }
}
