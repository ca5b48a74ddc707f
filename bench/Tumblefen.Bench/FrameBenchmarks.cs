/*
 * Runs the game in this process without a window and condenses each case into a BenchResult. Run
 * picks the case by name: one path times a single start, the other warms a host up and then times
 * a fixed number of frames. Each case creates its own temporary data directory and deletes it
 * after measuring.
 */
using System.Diagnostics;
using Tumblefen.Engine.Hosting;
using Tumblefen.Game;

namespace Tumblefen.Bench;

/// <summary>Headless frames of the running game: time and managed bytes allocated per frame, and the cold start.</summary>
internal static class FrameBenchmarks
{
    public static readonly string[] AllCases = ["coldstart", "frames", "autoplay"];

    private const int WarmupFrames = 600;
    private const int MeasuredFrames = 600;

    /// <summary>
    /// An unknown name gives null, not an exception, so the caller has to check.
    /// </summary>
    public static BenchResult? Run(string name) => name switch
    {
        "coldstart" => ColdStart(),
        "frames" => Frames(autoplay: false),
        "autoplay" => Frames(autoplay: true),
        _ => null,
    };

    private static string NewDataDirectory() => Directory.CreateTempSubdirectory("tumblefen-bench-").FullName;

    /// <summary>From nothing to the end of the first frame: host, game install, boot, one frame.</summary>
    private static BenchResult ColdStart()
    {
        string dir = NewDataDirectory();
        var clock = Stopwatch.StartNew();
        using (var host = new GameHost(new HostOptions { DataDirectory = dir, EchoLog = false }))
        {
            TumblefenGame.Install(host);
            host.Boot(TumblefenGame.FirstSceneName);
            host.RunFrame();
        }
        // Read after the using block, so disposing the host is part of the time.
        double ms = clock.Elapsed.TotalMilliseconds;
        Directory.Delete(dir, recursive: true);
        // One sample fills median, p90 and mean CPU alike, so that last figure is wall time here;
        // the zeros stand for values not measured.
        return new BenchResult("coldstart", 1, ms, ms, ms, 0, 0, "(in-process, first run: includes JIT)");
    }

    private static BenchResult Frames(bool autoplay)
    {
        string dir = NewDataDirectory();
        using var host = new GameHost(new HostOptions { DataDirectory = dir, EchoLog = false });
        TumblefenGame.Install(host, new GameOptions { Autoplay = autoplay });
        host.Boot(TumblefenGame.FirstSceneName);
        host.RunFrames(WarmupFrames);

        var samples = new double[MeasuredFrames];
        var process = Process.GetCurrentProcess();
        // Clears garbage left by boot and warm-up, so that collecting it is less likely to land in
        // the measured frames.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        TimeSpan cpuBefore = process.TotalProcessorTime;
        // Counts this thread's allocations only, whereas the CPU time covers the whole process,
        // background threads included.
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        long total = Stopwatch.GetTimestamp();
        int allocatingFrames = 0;
        for (int i = 0; i < MeasuredFrames; i++)
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            host.RunFrame();
            samples[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            if (GC.GetAllocatedBytesForCurrentThread() != a0) allocatingFrames++;
        }
        double wallMs = Stopwatch.GetElapsedTime(total).TotalMilliseconds;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        // Process caches its readings; without a refresh the CPU time could be the earlier value.
        process.Refresh();
        double cpuMs = (process.TotalProcessorTime - cpuBefore).TotalMilliseconds;
        // Sorting makes the percentiles plain indexes: of 600 samples, 300 is the median and 540
        // the p90.
        Array.Sort(samples);
        // Game time in milliseconds; divided by wall time it gives the speed. With a delta of 1/60
        // s, 600 frames are 10,000 ms, so 100 ms of wall time would mean 100x.
        double simulated = MeasuredFrames * host.Options.FixedFrameDelta * 1000.0;
        Directory.Delete(dir, recursive: true);
        return new BenchResult(autoplay ? "autoplay" : "frames", MeasuredFrames, samples[MeasuredFrames / 2], samples[(int)(MeasuredFrames * 0.9)],
            cpuMs / MeasuredFrames, (double)bytes / MeasuredFrames, simulated / wallMs,
            $"(after {WarmupFrames} warm-up frames; frames that allocated: {allocatingFrames}; errors logged: {host.Log.ErrorCount})");
    }
}
