using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Tumblefen.Bench;

/// <summary>
/// Cold starts, each a fresh process: the game's release build headless and with a window (one frame, then exit), and a
/// bare Raylib-cs window (one cleared frame) as the reference. Times are from launch to exit as seen from here, and from
/// the program's start to the end of its first frame as the program reports it.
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
            var (launchToExit, output) = Launch(_bareWindowDll, []);
            figures["bareWindow.launchToExitMs"] = launchToExit;
            if (double.TryParse(output.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out double seconds)) figures["bareWindow.firstFrameMs"] = seconds * 1000;
        }
        return figures;
    }

    private void Game(Figures figures, string name, bool windowed)
    {
        string dir = Directory.CreateTempSubdirectory("tumblefen-bench-cold-").FullName;
        try
        {
            string report = Path.Combine(dir, "report.json");
            List<string> args = ["--frames", "1", "--data-dir", dir, "--report", report];
            if (!windowed) args.Insert(0, "--headless");
            var (launchToExit, _) = Launch(_gameDll, args);
            figures[$"{name}.launchToExitMs"] = launchToExit;
            if (!File.Exists(report)) return;
            using var json = JsonDocument.Parse(File.ReadAllBytes(report));
            var root = json.RootElement;
            if (root.TryGetProperty("coldStartSeconds", out var cold)) figures[$"{name}.firstFrameMs"] = cold.GetDouble() * 1000;
            // A one-frame run: the drawing phase's total is the first frame's drawing.
            if (windowed && root.TryGetProperty("phases", out var phases) && phases.TryGetProperty("drawing", out var drawing))
            {
                figures[$"{name}.firstDrawMs"] = drawing.GetProperty("totalMs").GetDouble();
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static (double Milliseconds, string Output) Launch(string dll, IEnumerable<string> args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add(dll);
        foreach (string arg in args) info.ArgumentList.Add(arg);
        long start = Stopwatch.GetTimestamp();
        using var process = Process.Start(info) ?? throw new InvalidOperationException("dotnet could not be started.");
        var error = process.StandardError.ReadToEndAsync();
        string output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        if (process.ExitCode != 0) throw new InvalidOperationException($"{Path.GetFileName(dll)} exited with {process.ExitCode}: {error.Result}");
        return (ms, output);
    }
}
