using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Tumblefen;

/// <summary>
/// Where the time to the first frame goes: the runtime's own start (from the process's start to Main), then each step of
/// the runner's start-up on the main thread, in order, and work done beside them on worker threads. With
/// <see cref="Variable"/> set (to anything but 0) the steps are printed to standard error after the first frame, one
/// <c>startup.NAME VALUE</c> line each, in milliseconds; the benchmark reads them. Off by default, and then it costs only
/// a clock read per step.
/// </summary>
internal sealed class StartupTimeline
{
    public const string Variable = "TUMBLEFEN_STARTUP_TIMES";

    private readonly List<(string Name, double Milliseconds)> _steps = new();
    private readonly long _main;
    private long _last;

    /// <param name="mainTimestamp">The clock (<see cref="Stopwatch.GetTimestamp"/>) as Main began; 0 when not known.</param>
    public StartupTimeline(long mainTimestamp)
    {
        _main = mainTimestamp != 0 ? mainTimestamp : Stopwatch.GetTimestamp();
        _last = _main;
    }

    public static bool IsWanted => Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } value && value != "0";

    /// <summary>Ends the step that began at the last mark (or at Main).</summary>
    public void Step(string name)
    {
        long now = Stopwatch.GetTimestamp();
        _steps.Add((name, Stopwatch.GetElapsedTime(_last, now).TotalMilliseconds));
        _last = now;
    }

    /// <summary>Adds a time measured elsewhere (a part of a step, or work on another thread); the marks are left alone.</summary>
    public void Note(string name, TimeSpan time) => _steps.Add((name, time.TotalMilliseconds));

    /// <summary>
    /// Prints the steps, then when the first frame ended: from Main, and from the process's start as the system recorded
    /// it (in 10 ms steps on Linux), and both instants on the monotonic clock, for a launcher to compare with its own.
    /// </summary>
    public void Print(TextWriter error)
    {
        long now = Stopwatch.GetTimestamp();
        var text = new System.Text.StringBuilder();
        if (MillisecondsSinceProcessStart(_main) is { } runtime) Line(text, "runtimeMs", runtime);
        foreach (var (name, milliseconds) in _steps) Line(text, name + "Ms", milliseconds);
        // What the JIT still compiled (all threads): the methods ahead-of-time code did not cover.
        Line(text, "jitMs", System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds);
        text.Append(CultureInfo.InvariantCulture, $"startup.jitMethods {System.Runtime.JitInfo.GetCompiledMethodCount()}\n");
        double fromMain = Stopwatch.GetElapsedTime(_main, now).TotalMilliseconds;
        Line(text, "firstFrameFromMainMs", fromMain);
        if (MillisecondsSinceProcessStart(now) is { } sinceStart) Line(text, "sinceProcessStartMs", sinceStart);
        text.Append(CultureInfo.InvariantCulture, $"startup.mainTimestamp {_main}\n");
        text.Append(CultureInfo.InvariantCulture, $"startup.firstFrameTimestamp {now}\n");
        text.Append(CultureInfo.InvariantCulture, $"startup.timestampFrequency {Stopwatch.Frequency}\n");
        error.Write(text.ToString());
        error.Flush();
    }

    private static void Line(System.Text.StringBuilder text, string name, double milliseconds) =>
        text.Append(CultureInfo.InvariantCulture, $"startup.{name} {milliseconds:F1}\n");

    // From the process's start, as /proc counts it (clock ticks since boot), to the given instant of the monotonic clock.
    // Null where that cannot be read.
    private static double? MillisecondsSinceProcessStart(long timestamp)
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            string stat = File.ReadAllText("/proc/self/stat");
            // The command name may hold spaces and brackets; the fields after its last ')' are plain. The start time is
            // the 22nd field, the 20th after the name.
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            double startSeconds = long.Parse(fields[19], CultureInfo.InvariantCulture) / (double)ClockTicksPerSecond;
            // /proc counts from boot including suspends (CLOCK_BOOTTIME); read both clocks to carry the instant across.
            if (ClockGetTime(ClockBootTime, out var boot) != 0) return null;
            long monotonicNow = Stopwatch.GetTimestamp();
            double bootNow = boot.Seconds + boot.Nanoseconds / 1e9;
            double atBoot = bootNow - (monotonicNow - timestamp) / (double)Stopwatch.Frequency;
            return (atBoot - startSeconds) * 1000.0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException or ArgumentOutOfRangeException or DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    // USER_HZ: the unit of /proc's times, fixed at 100 for user space on every Linux architecture we run on.
    private const int ClockTicksPerSecond = 100;

    private const int ClockBootTime = 7;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int ClockGetTime(int clock, out TimeSpec time);
}
