using System.Runtime.InteropServices;

namespace Tumblefen.Bench;

/// <summary>
/// CPU time of the calling thread (Linux), so the main thread's cost can be told from the JIT's and the collector's; and of
/// the whole process, to the nanosecond.
/// </summary>
internal static partial class ThreadCpuClock
{
    private const int ProcessCpuTimeId = 2;
    private const int ThreadCpuTimeId = 3;

    /// <summary>True where the clock can be read; elsewhere <see cref="Seconds"/> is NaN.</summary>
    public static bool IsAvailable { get; } = OperatingSystem.IsLinux() && TryRead(out _);

    /// <summary>Seconds of CPU the calling thread has used.</summary>
    public static double Seconds() => IsAvailable && TryRead(out double seconds) ? seconds : double.NaN;

    /// <summary>Seconds of CPU the whole process has used, all its threads together.</summary>
    public static double ProcessSeconds() => IsAvailable && TryRead(out double seconds, ProcessCpuTimeId) ? seconds : double.NaN;

    private static bool TryRead(out double seconds, int clock = ThreadCpuTimeId)
    {
        seconds = double.NaN;
        try
        {
            if (ClockGetTime(clock, out var time) != 0) return false;
            seconds = time.Seconds + time.Nanoseconds * 1e-9;
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);
}
