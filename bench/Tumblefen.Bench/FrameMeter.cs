using System.Diagnostics;

namespace Tumblefen.Bench;

/// <summary>
/// Measures a stretch of frames, in the game and in the bare replay alike (both compile this file): per frame, the wall
/// time (mean, median, 99th percentile), the main thread's and the whole process's CPU time, and the managed bytes the
/// main thread allocated, with how many frames allocated at all. A full collection comes first, so that none is owed.
/// </summary>
internal static class FrameMeter
{
    public static void Measure(int frames, Action frame, Figures figures, string prefix)
    {
        var wallUs = new double[frames];
        long bytes = 0;
        int allocatingFrames = 0;
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        int collections = GC.CollectionCount(0);
        double processStart = ThreadCpuClock.ProcessSeconds();
        double threadStart = ThreadCpuClock.Seconds();
        long wallStart = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++)
        {
            long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            frame();
            long t1 = Stopwatch.GetTimestamp();
            long allocated = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
            wallUs[i] = (t1 - t0) * 1e6 / Stopwatch.Frequency;
            bytes += allocated;
            if (allocated != 0) allocatingFrames++;
        }
        double wallSeconds = Stopwatch.GetElapsedTime(wallStart).TotalSeconds;
        double threadSeconds = ThreadCpuClock.Seconds() - threadStart;
        double processSeconds = ThreadCpuClock.ProcessSeconds() - processStart;

        Array.Sort(wallUs);
        figures[$"{prefix}.frames"] = frames;
        figures[$"{prefix}.processCpuUsPerFrame"] = processSeconds * 1e6 / frames;
        figures[$"{prefix}.mainThreadCpuUsPerFrame"] = threadSeconds * 1e6 / frames;
        figures[$"{prefix}.wallUsPerFrame"] = wallSeconds * 1e6 / frames;
        figures[$"{prefix}.frameMedianUs"] = wallUs[frames / 2];
        figures[$"{prefix}.frameP99Us"] = wallUs[(int)(frames * 0.99)];
        figures[$"{prefix}.bytesPerFrame"] = (double)bytes / frames;
        figures[$"{prefix}.allocatingFrames"] = allocatingFrames;
        figures[$"{prefix}.collections"] = GC.CollectionCount(0) - collections;
    }
}
