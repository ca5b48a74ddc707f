using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Tumblefen;

/// <summary>
/// Where the time to the first frame goes: the runtime's own start (from the process's start to Main), then each step of
/// the runner's start-up on the main thread, in order, up to the end of the first frame, and when the second ended. With
/// <see cref="Variable"/> set (to anything but 0) they are printed to standard error once the second frame has ended (or
/// the run, if it had only one), one <c>startup.NAME VALUE</c> line each, in milliseconds; the benchmark reads them. Off
/// by default, and then it costs only a clock read per step.
/// </summary>
internal sealed class StartupTimeline
{
    public const string Variable = "TUMBLEFEN_STARTUP_TIMES";

    private readonly List<(string Name, double Milliseconds)> _steps = new();
    private readonly long _main;
    private long _last;
    private long _firstFrame;
    private long _secondFrame;
    private TimeSpan _jitTime;
    private long _jitMethods;
    private bool _printed;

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

    /// <summary>Ends the step that began at the last mark as the first frame ("frame").</summary>
    public void FirstFrameEnded()
    {
        Step("frame");
        _firstFrame = _last;
        _jitTime = System.Runtime.JitInfo.GetCompilationTime();
        _jitMethods = System.Runtime.JitInfo.GetCompiledMethodCount();
    }

    /// <summary>Notes the end of the second frame (once) and prints the timeline.</summary>
    public void SecondFrameEnded(TextWriter error)
    {
        if (_secondFrame != 0) return;
        _secondFrame = Stopwatch.GetTimestamp();
        Print(error);
    }

    /// <summary>Adds a time measured elsewhere (a part of a step, or work on another thread); the marks are left alone.</summary>
    public void Note(string name, TimeSpan time) => _steps.Add((name, time.TotalMilliseconds));

    /// <summary>
    /// Prints the steps, then when the first and second frames ended: from Main, and from the process's start as the system
    /// recorded it (in 10 ms steps on Linux), and the instants on the monotonic clock, for a launcher to compare with its
    /// own. Once; nothing before the first frame.
    /// </summary>
    public void Print(TextWriter error)
    {
        if (_printed || _firstFrame == 0) return;
        _printed = true;
        var text = new System.Text.StringBuilder();
        if (MillisecondsSinceProcessStart(_main) is { } runtime) Line(text, "runtimeMs", runtime);
        foreach (var (name, milliseconds) in _steps) Line(text, name + "Ms", milliseconds);
        // What the JIT compiled (all threads) by the first frame's end: the methods ahead-of-time code did not cover.
        Line(text, "jitMs", _jitTime.TotalMilliseconds);
        text.Append(CultureInfo.InvariantCulture, $"startup.jitMethods {_jitMethods}\n");
        Line(text, "firstFrameFromMainMs", Stopwatch.GetElapsedTime(_main, _firstFrame).TotalMilliseconds);
        if (MillisecondsSinceProcessStart(_firstFrame) is { } sinceStart) Line(text, "sinceProcessStartMs", sinceStart);
        if (_secondFrame != 0) Line(text, "secondFrameMs", Stopwatch.GetElapsedTime(_firstFrame, _secondFrame).TotalMilliseconds);
        text.Append(CultureInfo.InvariantCulture, $"startup.mainTimestamp {_main}\n");
        text.Append(CultureInfo.InvariantCulture, $"startup.firstFrameTimestamp {_firstFrame}\n");
        if (_secondFrame != 0) text.Append(CultureInfo.InvariantCulture, $"startup.secondFrameTimestamp {_secondFrame}\n");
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
