namespace Tumblefen.Engine.Tweens;

internal enum SequencePlacement
{
    /// <summary>Starts where the sequence so far ends.</summary>
    Append = 0,

    /// <summary>Starts with the item added before it.</summary>
    Join,
}

internal enum SequenceItemState
{
    /// <summary>Not reached in the current play (or rewound past its start).</summary>
    Waiting = 0,
    Running,
    Finished,
}

/// <summary>One entry of a sequence's timeline: a tween, a pause or a callback. Start and span are in seconds of the sequence's play.</summary>
internal struct SequenceItem
{
    public ValueTween? Tween;
    public Action? Callback;
    public SequencePlacement Placement;

    /// <summary>Seconds of an interval; an item with neither tween nor callback is one.</summary>
    public float Interval;

    public double Start;
    public double Span;
    public SequenceItemState State;
}
