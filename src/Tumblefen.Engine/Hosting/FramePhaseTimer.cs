using System.Diagnostics;

namespace Tumblefen.Engine.Hosting;

/// <summary>
/// Times each phase of the host's frame and counts the managed bytes each allocates on the main thread, and watches for
/// garbage collections between frames. A phase costs one clock read and one allocation-counter read (a few tens of
/// nanoseconds), so it stays on in every build. Main thread only.
/// </summary>
public sealed class FramePhaseTimer
{
    /// <summary>How many phases there are: the values of <see cref="FramePhase"/> are 0 to this minus one.</summary>
    public const int PhaseCount = (int)FramePhase.Drawing + 1;

    private readonly long[] _ticks = new long[PhaseCount];
    private readonly long[] _maxTicks = new long[PhaseCount];
    private readonly long[] _bytes = new long[PhaseCount];
    private readonly long[] _lastFrameBytes = new long[PhaseCount];
    private long _markTicks;
    private long _markBytes;
    private long _frameStartBytes;
    private int _collections;
    private TimeSpan _pauseTotal;
    private bool _watching;

    /// <summary>Frames timed so far.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Frames that allocated managed memory on the main thread.</summary>
    public long AllocatingFrameCount { get; private set; }

    /// <summary>Managed bytes the last frame allocated on the main thread.</summary>
    public long LastFrameBytes { get; private set; }

    /// <summary>The longest pause of a collection (or of all collections between two frames), in milliseconds.</summary>
    public double MaxCollectionPauseMilliseconds { get; private set; }

    /// <summary>Starts a frame: the first phase is timed from here.</summary>
    internal void BeginFrame()
    {
        // Collections before the first frame (booting) are not pauses of play.
        if (!_watching)
        {
            WatchCollectionsFromNow();
        }
        else if (GC.CollectionCount(0) != _collections)
        {
            // Several collections between two frames count as one pause: the frame waited for all of them.
            var total = GC.GetTotalPauseDuration();
            MaxCollectionPauseMilliseconds = Math.Max(MaxCollectionPauseMilliseconds, (total - _pauseTotal).TotalMilliseconds);
            _pauseTotal = total;
            _collections = GC.CollectionCount(0);
        }
        _markBytes = _frameStartBytes = GC.GetAllocatedBytesForCurrentThread();
        _markTicks = Stopwatch.GetTimestamp();
    }

    /// <summary>Ends <paramref name="phase"/>: the time and bytes since the previous mark are its.</summary>
    internal void EndPhase(FramePhase phase)
    {
        long now = Stopwatch.GetTimestamp();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        int index = (int)phase;
        long ticks = now - _markTicks;
        _ticks[index] += ticks;
        if (ticks > _maxTicks[index]) _maxTicks[index] = ticks;
        _bytes[index] += bytes - _markBytes;
        _lastFrameBytes[index] = bytes - _markBytes;
        _markBytes = bytes;
        _markTicks = now;
        if (phase == FramePhase.Drawing) EndFrame(bytes);
    }

    private void EndFrame(long bytes)
    {
        FrameCount++;
        LastFrameBytes = bytes - _frameStartBytes;
        if (LastFrameBytes != 0) AllocatingFrameCount++;
    }

    /// <summary>Time spent in <paramref name="phase"/> over all frames.</summary>
    public TimeSpan Total(FramePhase phase) => Stopwatch.GetElapsedTime(0, _ticks[(int)phase]);

    /// <summary>The longest single run of <paramref name="phase"/>.</summary>
    public TimeSpan Longest(FramePhase phase) => Stopwatch.GetElapsedTime(0, _maxTicks[(int)phase]);

    /// <summary>Managed bytes <paramref name="phase"/> allocated on the main thread over all frames.</summary>
    public long AllocatedBytes(FramePhase phase) => _bytes[(int)phase];

    /// <summary>Managed bytes <paramref name="phase"/> allocated in the last frame.</summary>
    public long LastFrameAllocatedBytes(FramePhase phase) => _lastFrameBytes[(int)phase];

    /// <summary>Forgets everything measured so far (a benchmark's warm-up, say); collections from here on are watched.</summary>
    public void Reset()
    {
        Array.Clear(_ticks);
        Array.Clear(_maxTicks);
        Array.Clear(_bytes);
        Array.Clear(_lastFrameBytes);
        FrameCount = AllocatingFrameCount = LastFrameBytes = 0;
        MaxCollectionPauseMilliseconds = MaxSettlePauseMilliseconds = 0;
        SettleCount = 0;
        WatchCollectionsFromNow();
    }

    /// <summary>The longest collection the game asked for while the screen hid it (<see cref="GameHost.SettleMemory"/>), in milliseconds.</summary>
    public double MaxSettlePauseMilliseconds { get; private set; }

    /// <summary>Collections the game asked for while the screen hid them.</summary>
    public int SettleCount { get; private set; }

    // A collection asked for is not a pause of play: it is counted apart, and the pause watch starts again after it.
    internal void NoteSettled(double pauseMilliseconds)
    {
        SettleCount++;
        MaxSettlePauseMilliseconds = Math.Max(MaxSettlePauseMilliseconds, pauseMilliseconds);
        if (_watching) WatchCollectionsFromNow();
    }

    private void WatchCollectionsFromNow()
    {
        _collections = GC.CollectionCount(0);
        _pauseTotal = GC.GetTotalPauseDuration();
        _watching = true;
    }
}
