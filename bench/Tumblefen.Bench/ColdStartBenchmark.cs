using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Tumblefen.Bench;

/// <summary>
/// Cold starts, each a fresh process: the game's release build headless and with a window (two frames, then exit), and a
/// bare Raylib-cs window (one cleared frame) as the reference. The main figure is the time from launching the process to
/// the end of its first frame: both programs print that instant on the monotonic clock, which this process shares, so
/// the runtime's own start counts too. Beside it: the game's second frame from launch (what the first frame put off
/// shows there), the game's start-up steps (asked for with its start-up times variable), the time from launch to exit
/// and, for the game, from its runner's start to the first frame.
/// </summary>
internal sealed class ColdStartBenchmark
{
    private readonly string _gameDll;
    private readonly string _bareWindowDll;

    public ColdStartBenchmark(string gameDll, string bareWindowDll)
    {
        _gameDll = gameDll;
        _bareWindowDll = bareWindowDll;
    }

    public static bool HasDisplay =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>Publishes the release build of the program in <paramref name="project"/> into a fresh folder; returns its main assembly.</summary>
    public static string PublishRelease(string project, string outputFolder, string assemblyName)
    {
        var info = new ProcessStartInfo("dotnet", ["publish", project, "-c", "Release", "-o", outputFolder, "--nologo", "-v", "quiet"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var process = Process.Start(info) ?? throw new InvalidOperationException("dotnet could not be started.");
        string output = process.StandardOutput.ReadToEnd() + process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"Publishing {project} failed:\n{output}");
        return Path.Combine(outputFolder, assemblyName + ".dll");
    }

    public Figures RunOnce()
    {
        var figures = new Figures();
        Game(figures, "headless", windowed: false);
        if (HasDisplay)
        {
            Game(figures, "windowed", windowed: true);
            var bare = Launch(_bareWindowDll, []);
            var lines = StartupLines(bare.Output);
            AddLaunchFigures(figures, "bareWindow", bare.Launched, lines);
            figures["bareWindow.launchToExitMs"] = bare.Milliseconds;
            if (lines.TryGetValue("firstFrameFromMainMs", out double fromMain)) figures["bareWindow.firstFrameMs"] = fromMain;
            // The budget: the game's windowed first frame against the bare window's, both from launch.
            if (figures.TryGet("windowed.launchToFirstFrameMs", out double game) && figures.TryGet("bareWindow.launchToFirstFrameMs", out double reference))
            {
                figures["windowed.perBareWindow"] = game / reference;
            }
        }
        return figures;
    }

    private void Game(Figures figures, string name, bool windowed)
    {
        string dir = Directory.CreateTempSubdirectory("tumblefen-bench-cold-").FullName;
        try
        {
            string report = Path.Combine(dir, "report.json");
            List<string> args = ["--frames", "2", "--data-dir", dir, "--report", report];
            if (!windowed) args.Insert(0, "--headless");
            var run = Launch(_gameDll, args);
            var lines = StartupLines(run.Error);
            AddLaunchFigures(figures, name, run.Launched, lines);
            figures[$"{name}.launchToExitMs"] = run.Milliseconds;
            // The game's steps on the way to its first frame, and the JIT's share (a build from before they were
            // printed shows none).
            foreach (var (key, value) in lines)
            {
                if (key is "runtimeMs" or "firstFrameFromMainMs" or "sinceProcessStartMs" or "secondFrameMs" || !key.EndsWith("Ms", StringComparison.Ordinal)) continue;
                figures[$"{name}.{key}"] = value;
            }
            if (!File.Exists(report)) return;
            using var json = JsonDocument.Parse(File.ReadAllBytes(report));
            var root = json.RootElement;
            if (root.TryGetProperty("coldStartSeconds", out var cold)) figures[$"{name}.firstFrameMs"] = cold.GetDouble() * 1000;
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    // From the launch to Main and to the end of the first frame, by the instants the program printed.
    private static void AddLaunchFigures(Figures figures, string name, long launched, Dictionary<string, double> lines)
    {
        if (!lines.TryGetValue("mainTimestamp", out double main) || !lines.TryGetValue("firstFrameTimestamp", out double frame)) return;
        figures[$"{name}.launchToFirstFrameMs"] = Milliseconds(launched, (long)frame);
        if (lines.TryGetValue("secondFrameTimestamp", out double second)) figures[$"{name}.launchToSecondFrameMs"] = Milliseconds(launched, (long)second);
        figures[$"{name}.runtimeMs"] = Milliseconds(launched, (long)main);
    }

    private static double Milliseconds(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;

    // The "startup.NAME VALUE" lines of a program's output.
    private static Dictionary<string, double> StartupLines(string output)
    {
        var lines = new Dictionary<string, double>();
        foreach (string line in output.Split('\n'))
        {
            const string prefix = "startup.";
            if (!line.StartsWith(prefix, StringComparison.Ordinal)) continue;
            string[] parts = line[prefix.Length..].Trim().Split(' ');
            if (parts.Length == 2 && double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out double value)) lines[parts[0]] = value;
        }
        return lines;
    }

    private static LaunchResult Launch(string dll, IEnumerable<string> args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add(dll);
        foreach (string arg in args) info.ArgumentList.Add(arg);
        info.Environment[StartupTimesVariable] = "1";
        long start = Stopwatch.GetTimestamp();
        using var process = Process.Start(info) ?? throw new InvalidOperationException("dotnet could not be started.");
        var error = process.StandardError.ReadToEndAsync();
        string output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        if (process.ExitCode != 0) throw new InvalidOperationException($"{Path.GetFileName(dll)} exited with {process.ExitCode}: {error.Result}");
        return new LaunchResult(start, ms, output, error.Result);
    }

    /// <summary>The game's switch for its start-up times (printed to standard error).</summary>
    private const string StartupTimesVariable = "TUMBLEFEN_STARTUP_TIMES";

    /// <param name="Launched">The clock (<see cref="Stopwatch.GetTimestamp"/>) just before the process was started.</param>
    private readonly record struct LaunchResult(long Launched, double Milliseconds, string Output, string Error);
}
