using System.Diagnostics;
using Tumblefen.Engine.Hosting;
using Tumblefen.Game;
using Tumblefen.Game.Framework;
using Tumblefen.Game.Game;

namespace Tumblefen.Bench;

/// <summary>
/// The built-in player plays headless, whole levels with their changes, after a warm-up long enough for the JIT to settle.
/// Every frame is put in one of two kinds: in level (the game is being played; this includes the frame play starts in) and
/// at a change (the level is over, the next one is built and waits for its start). Runs in a process of its own.
/// </summary>
internal static class PlayBenchmark
{
    // The warm-up is the same number of frames for every build: the courses and the built-in player are deterministic, so
    // builds that play alike measure the same levels (the levels finished are reported). By then the JIT has tiered up the
    // hot code (the cost of a frame stops falling after about 15 minutes of play); it still compiles paths taken for the
    // first time now and then, and how many methods it compiled is reported too.
    private const int WarmupChunkFrames = 6000;

    public static Figures Run(double warmupMinutes, double minutes)
    {
        string dir = Directory.CreateTempSubdirectory("tumblefen-bench-").FullName;
        try
        {
            using var host = new GameHost(new HostOptions { DataDirectory = dir, EchoLog = false });
            TumblefenGame.Install(host, new GameOptions { Autoplay = true });
            host.Boot(TumblefenGame.FirstSceneName);
            var figures = new Figures();
            Warm(host, figures, (int)Math.Round(warmupMinutes * 60 / host.Options.FixedFrameDelta));
            Measure(host, figures, (int)Math.Round(minutes * 60 / host.Options.FixedFrameDelta));
            figures["errorsLogged"] = host.Log.ErrorCount;
            return figures;
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static void Warm(GameHost host, Figures figures, int frameCount)
    {
        long compiledBefore = System.Runtime.JitInfo.GetCompiledMethodCount();
        long lastChunks = 0;
        for (int frames = 0; frames < frameCount; frames += WarmupChunkFrames)
        {
            long before = System.Runtime.JitInfo.GetCompiledMethodCount();
            host.RunFrames(Math.Min(WarmupChunkFrames, frameCount - frames));
            long compiled = System.Runtime.JitInfo.GetCompiledMethodCount() - before;
            if (frames + 3 * WarmupChunkFrames >= frameCount) lastChunks += compiled;
        }
        figures["warmupFrames"] = frameCount;
        figures["warmupJitMethods"] = System.Runtime.JitInfo.GetCompiledMethodCount() - compiledBefore;
        figures["warmupJitMethodsInLast300s"] = lastChunks;
    }

    private static void Measure(GameHost host, Figures figures, int frameCount)
    {
        var inLevel = new Kind(frameCount);
        var change = new Kind(frameCount);
        var process = Process.GetCurrentProcess();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
#if !NO_FRAME_PHASES
        host.Phases.Reset();
#endif
        int[] collectionsBefore = [GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2)];
        long jitBefore = System.Runtime.JitInfo.GetCompiledMethodCount();
        TimeSpan processCpuBefore = process.TotalProcessorTime;
        double threadCpuStart = ThreadCpuClock.Seconds();
        long wallStart = Stopwatch.GetTimestamp();

        var current = IsPlaying() ? inLevel : change;
        double segmentStart = threadCpuStart;
        int collections = GC.CollectionCount(0);
        TimeSpan pauses = GC.GetTotalPauseDuration();
        int settles = SettleCount(host);
        int levelsFinished = 0;
        int playingFrames = IsPlaying() ? RevealFrames + 1 : 0;
        for (int i = 0; i < frameCount; i++)
        {
            long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            host.RunFrame();
            long t1 = Stopwatch.GetTimestamp();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
            // The frame play starts and the one after it belong to the level change: the course shown in the first runs
            // its first-frame steps in the second (the finish wall stacks its blocks then).
            bool nowPlaying = IsPlaying();
            playingFrames = nowPlaying ? playingFrames + 1 : 0;
            bool playing = playingFrames > RevealFrames;
            var kind = playing ? inLevel : change;
            if (kind != current)
            {
                // The main thread's CPU is read only where the kind changes: a few times a level.
                double now = ThreadCpuClock.Seconds();
                current.ThreadCpuSeconds += now - segmentStart;
                segmentStart = now;
                if (current == inLevel) levelsFinished++;
                current = kind;
            }
            double pauseMs = 0;
            if (GC.CollectionCount(0) != collections)
            {
                var total = GC.GetTotalPauseDuration();
                pauseMs = (total - pauses).TotalMilliseconds;
                pauses = total;
                collections = GC.CollectionCount(0);
            }
            // A collection the game asked for while the screen was covered (a level change's curtain) is no pause of play:
            // it is counted apart.
            int settled = SettleCount(host);
            bool asked = settled != settles;
            settles = settled;
            kind.Add(Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds, bytes, pauseMs, asked);
#if !NO_FRAME_PHASES
            if (Verbose && playing && bytes != 0) ExplainAllocatingFrame(host, i, bytes);
#endif
        }
        double threadCpuEnd = ThreadCpuClock.Seconds();
        current.ThreadCpuSeconds += threadCpuEnd - segmentStart;
        double wallSeconds = Stopwatch.GetElapsedTime(wallStart).TotalSeconds;
        process.Refresh();
        double processCpuSeconds = (process.TotalProcessorTime - processCpuBefore).TotalSeconds;
        double threadCpuSeconds = threadCpuEnd - threadCpuStart;
        double simulatedSeconds = frameCount * (double)host.Options.FixedFrameDelta;

        figures["measuredFrames"] = frameCount;
        figures["levelsFinished"] = levelsFinished;
        figures["jitMethodsWhileMeasuring"] = System.Runtime.JitInfo.GetCompiledMethodCount() - jitBefore;
        figures["mainThreadCpuUsPerFrame"] = threadCpuSeconds * 1e6 / frameCount;
        figures["processCpuUsPerFrame"] = processCpuSeconds * 1e6 / frameCount;
        figures["wallUsPerFrame"] = wallSeconds * 1e6 / frameCount;
        figures["realTimeFactorByMainThreadCpu"] = simulatedSeconds / threadCpuSeconds;
        figures["realTimeFactorByProcessCpu"] = simulatedSeconds / processCpuSeconds;
        figures["realTimeFactorByWall"] = simulatedSeconds / wallSeconds;
        inLevel.Report(figures, "inLevel");
        change.Report(figures, "change");
        figures["gen0Collections"] = GC.CollectionCount(0) - collectionsBefore[0];
        figures["gen1Collections"] = GC.CollectionCount(1) - collectionsBefore[1];
        figures["gen2Collections"] = GC.CollectionCount(2) - collectionsBefore[2];
        figures["maxGcPauseMs"] = Math.Max(inLevel.MaxPauseMs, change.MaxPauseMs);
        figures["settledCollections"] = inLevel.Settles + change.Settles;
        figures["maxSettlePauseMs"] = Math.Max(inLevel.MaxSettlePauseMs, change.MaxSettlePauseMs);
#if !NO_FRAME_PHASES
        var phases = host.Phases;
        for (int p = 0; p < FramePhaseTimer.PhaseCount; p++)
        {
            var phase = (FramePhase)p;
            figures[$"phase.{phase}.meanUs"] = phases.Total(phase).TotalMicroseconds / phases.FrameCount;
            figures[$"phase.{phase}.bytesPerFrame"] = (double)phases.AllocatedBytes(phase) / phases.FrameCount;
        }
#endif
    }

    private static readonly bool Verbose = Environment.GetEnvironmentVariable("TUMBLEFEN_BENCH_VERBOSE") == "1";

#if !NO_FRAME_PHASES
    private static void ExplainAllocatingFrame(GameHost host, int frame, long bytes)
    {
        var text = new System.Text.StringBuilder($"in-level frame {frame} allocated {bytes} B:");
        for (int p = 0; p < FramePhaseTimer.PhaseCount; p++)
        {
            long phaseBytes = host.Phases.LastFrameAllocatedBytes((FramePhase)p);
            if (phaseBytes != 0) text.Append($" {(FramePhase)p} {phaseBytes}");
        }
        Console.Error.WriteLine(text);
        BenchEvents.Log.AllocatingFrame(frame);
    }

    /// <summary>Marks allocating frames in a trace of the process, so that a profiler's allocation samples can be matched to them.</summary>
    [System.Diagnostics.Tracing.EventSource(Name = "Tumblefen-Bench")]
    private sealed class BenchEvents : System.Diagnostics.Tracing.EventSource
    {
        public static readonly BenchEvents Log = new();

        [System.Diagnostics.Tracing.Event(1)]
        public void AllocatingFrame(int frame) => WriteEvent(1, frame);
    }
#endif

    // Frames of play, from the one in which it starts, that still count as the level change.
    private const int RevealFrames = 2;

    private static bool IsPlaying() => DependencyManager.GetGameManagerInstance?.CurrentGameState == GameState.InGame;

    // Collections the game asked for behind a covered screen, so far; a build from before it could ask has none.
    private static int SettleCount(GameHost host)
    {
#if NO_FRAME_PHASES || NO_SETTLE
        _ = host;
        return 0;
#else
        return host.Phases.SettleCount;
#endif
    }

    /// <summary>What the frames of one kind cost.</summary>
    private sealed class Kind(int capacity)
    {
        private readonly double[] _milliseconds = new double[capacity];
        private int _frames;
        private long _bytes;
        private int _allocatingFrames;
        private int _collections;

        public double ThreadCpuSeconds { get; set; }

        public double MaxPauseMs { get; private set; }

        public int Settles { get; private set; }

        public double MaxSettlePauseMs { get; private set; }

        public void Add(double milliseconds, long bytes, double pauseMs, bool asked)
        {
            _milliseconds[_frames++] = milliseconds;
            _bytes += bytes;
            if (bytes != 0) _allocatingFrames++;
            if (asked)
            {
                Settles++;
                MaxSettlePauseMs = Math.Max(MaxSettlePauseMs, pauseMs);
            }
            else if (pauseMs > 0)
            {
                _collections++;
                MaxPauseMs = Math.Max(MaxPauseMs, pauseMs);
            }
        }

        public void Report(Figures figures, string name)
        {
            var times = _milliseconds.AsSpan(0, _frames);
            times.Sort();
            figures[$"{name}.frames"] = _frames;
            figures[$"{name}.allocatingFrames"] = _allocatingFrames;
            figures[$"{name}.bytes"] = _bytes;
            figures[$"{name}.bytesPerFrame"] = _frames == 0 ? 0 : (double)_bytes / _frames;
            figures[$"{name}.mainThreadCpuUsPerFrame"] = _frames == 0 ? 0 : ThreadCpuSeconds * 1e6 / _frames;
            figures[$"{name}.frameMedianUs"] = _frames == 0 ? 0 : times[_frames / 2] * 1000;
            figures[$"{name}.frameP99Us"] = _frames == 0 ? 0 : times[(int)(_frames * 0.99)] * 1000;
            figures[$"{name}.frameMaxMs"] = _frames == 0 ? 0 : times[^1];
            figures[$"{name}.collections"] = _collections;
            figures[$"{name}.maxGcPauseMs"] = MaxPauseMs;
            figures[$"{name}.settledCollections"] = Settles;
            figures[$"{name}.maxSettlePauseMs"] = MaxSettlePauseMs;
        }
    }
}
