namespace Tumblefen.Engine.Raylib;

/// <summary>
/// GPU copies of engine data that are kept while they are drawn: each draw marks its copy, and a copy that has gone undrawn
/// for <see cref="UnusedFrameLimit"/> frames is released, as is every copy when the window closes.
/// </summary>
internal abstract class DeviceCache<TCopy> : RaylibCalls, IDisposable where TCopy : DeviceCopy
{
    /// <summary>Frames a copy may go undrawn before it is released.</summary>
    private const int UnusedFrameLimit = 1800;

    private readonly List<TCopy> _uploaded = new();
    private long _frame;

    /// <summary>Counts a frame and releases copies that have gone undrawn for too long; call once per frame.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 300 != 0) return;
        for (int i = _uploaded.Count - 1; i >= 0; i--)
        {
            var copy = _uploaded[i];
            if (_frame - copy.LastDrawnFrame < UnusedFrameLimit) continue;
            Release(copy);
            _uploaded.RemoveAt(i);
        }
    }

    /// <summary>True once disposed: its copies are gone, and a copy it made is no longer to be used.</summary>
    public bool IsDisposed { get; private set; }

    public void Dispose()
    {
        foreach (var copy in _uploaded) Release(copy);
        _uploaded.Clear();
        IsDisposed = true;
    }

    protected void Track(TCopy copy) => _uploaded.Add(copy);

    protected void MarkDrawn(TCopy copy) => copy.LastDrawnFrame = _frame;

    /// <summary>Frees the GPU side of <paramref name="copy"/> and clears its source's device slot.</summary>
    protected abstract void Release(TCopy copy);
}

/// <summary>One GPU copy of a <see cref="DeviceCache{TCopy}"/>: when it was last drawn, by the cache's frame count.</summary>
internal abstract class DeviceCopy
{
    public long LastDrawnFrame { get; set; }
}
