namespace Tumblefen.Engine.Hosting;

/// <summary>
/// The synchronization context of the frame loop: work posted to it (async continuations, errors escaping
/// fire-and-forget async methods) runs on the main thread in the host's scheduling phase, and failures are logged.
/// </summary>
internal sealed class MainThreadContext : SynchronizationContext
{
    private readonly GameHost _host;
    private readonly Queue<(SendOrPostCallback, object?)> _queue = new();
    private readonly List<(SendOrPostCallback, object?)> _batch = new();
    private readonly List<(Action Work, long Frame)> _nextFrame = new();

    public MainThreadContext(GameHost host) => _host = host;

    public override void Post(SendOrPostCallback d, object? state)
    {
        lock (_queue) _queue.Enqueue((d, state));
    }

    public override void Send(SendOrPostCallback d, object? state) => d(state);

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Queues <paramref name="work"/> for the first drain of a frame later than <paramref name="postedInFrame"/>.</summary>
    public void PostNextFrame(Action work, long postedInFrame) => _nextFrame.Add((work, postedInFrame));

    /// <summary>Runs everything posted so far, and what was posted for the next frame in an earlier one.</summary>
    public void Drain()
    {
        long frame = _host.Time.FrameCount;
        for (int i = 0; i < _nextFrame.Count; i++)
        {
            if (_nextFrame[i].Frame >= frame) continue;
            var work = _nextFrame[i].Work;
            _batch.Add((static state => ((Action)state!)(), work));
            _nextFrame.RemoveAt(i--);
        }
        lock (_queue)
        {
            if (_queue.Count == 0 && _batch.Count == 0) return;
            _batch.AddRange(_queue);
            _queue.Clear();
        }
        foreach (var (d, state) in _batch)
        {
            try
            {
                d(state);
            }
            catch (Exception e)
            {
                _host.ReportException(e, "asynchronous work");
            }
        }
        _batch.Clear();
    }
}
