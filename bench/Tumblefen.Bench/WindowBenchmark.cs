using System.Diagnostics;
using System.Globalization;

namespace Tumblefen.Bench;

/// <summary>
/// The game in a window against a bare Raylib-cs loop that draws the same frame with the same passes. First the game is
/// brought to a heavy moment of play and records what its backend hands raylib for that frame (<see cref="CapturedFrame"/>);
/// the bare replay (<c>bench/Tumblefen.Bench.Replay</c>) draws the recording, and both save a screenshot, whose pixels are
/// compared. Then each run is a pair of fresh processes, in alternating order: the game, measuring its held frame (the
/// moment drawn again and again, world unchanged) and the play after it (<see cref="WindowGame"/>), and the replay, measuring
/// the recorded frame. Both windows are hidden, of the same size and flags, unpaced, under the same display.
/// </summary>
internal sealed class WindowBenchmark
{
    public const int WarmupFrames = 720;
    public const int Frames = 1200;

    private readonly string _scratch;
    private readonly string _benchDll;
    private readonly string _replayDll;
    private readonly string _capture;
    private readonly Figures _frame = new();
    private string _gameScreenshot = "";

    public WindowBenchmark(string root, string scratch)
    {
        _scratch = Directory.CreateDirectory(Path.Combine(scratch, "window")).FullName;
        _benchDll = typeof(WindowBenchmark).Assembly.Location;
        // Built beside the bench (a project reference), in the same configuration.
        string configuration = new DirectoryInfo(AppContext.BaseDirectory).Parent!.Name;
        _replayDll = Path.Combine(root, "bench", "Tumblefen.Bench.Replay", "bin", configuration, "net10.0", "Tumblefen.Bench.Replay.dll");
        if (!File.Exists(_replayDll)) throw new FileNotFoundException("Build the bench first: the replay is built with it.", _replayDll);
        _capture = Path.Combine(_scratch, "moment.tfcf");
    }

    public static bool HasDisplay => ColdStartBenchmark.HasDisplay;

    /// <summary>
    /// Records the moment, has the replay draw it, and compares the two screenshots (kept as <paramref name="images"/>-game.png,
    /// -bare.png and -diff.png). Returns what the frame holds and how many pixels differ.
    /// </summary>
    public Figures Prepare(string images)
    {
        string game = images + "-game.png", bare = images + "-bare.png", diff = images + "-diff.png";
        var figures = Game("capture", game);
        _gameScreenshot = game;
        Launch(_replayDll, [_capture, "--screenshot", bare]);
        foreach (string name in figures.Names)
        {
            if (name.StartsWith("frame.", StringComparison.Ordinal)) _frame[name] = figures[name];
        }
        _frame["frame.pixelsDiffering"] = PixelsDiffering(game, bare, diff);
        return _frame;
    }

    /// <summary>One run: the game and the replay, each a fresh process, the first of the two alternating with <paramref name="run"/>.</summary>
    public Figures RunOnce(int run)
    {
        Figures? game = null, bare = null;
        for (int k = 0; k < 2; k++)
        {
            if ((run + k) % 2 == 0) game = Game("measure", Path.Combine(_scratch, "held.png"));
            else bare = Bare();
        }
        var figures = new Figures();
        foreach (string name in _frame.Names) figures[name] = _frame[name];
        // The headline first: the budget's figures side by side, then what the game's own work is.
        figures["game.held.processCpuUsPerFrame"] = game!["held.processCpuUsPerFrame"];
        figures["bare.held.processCpuUsPerFrame"] = bare!["held.processCpuUsPerFrame"];
        figures["ratio.processCpu"] = game["held.processCpuUsPerFrame"] / bare["held.processCpuUsPerFrame"];
        figures["game.held.mainThreadCpuUsPerFrame"] = game["held.mainThreadCpuUsPerFrame"];
        figures["bare.held.mainThreadCpuUsPerFrame"] = bare["held.mainThreadCpuUsPerFrame"];
        figures["ratio.mainThreadCpu"] = game["held.mainThreadCpuUsPerFrame"] / bare["held.mainThreadCpuUsPerFrame"];
        figures["game.held.dry.ownCpuUsPerFrame"] = game["held.dry.ownCpuUsPerFrame"];
        figures["game.held.ownCpuUsPerFrameOverBare"] = game["held.mainThreadCpuUsPerFrame"] - bare["held.mainThreadCpuUsPerFrame"];
        figures["game.held.bytesPerFrame"] = game["held.bytesPerFrame"];
        figures["game.playing.processCpuUsPerFrame"] = game["playing.processCpuUsPerFrame"];
        figures["game.playing.mainThreadCpuUsPerFrame"] = game["playing.mainThreadCpuUsPerFrame"];
        figures["game.playing.dry.ownCpuUsPerFrame"] = game["playing.dry.ownCpuUsPerFrame"];
        figures["game.playing.bytesPerFrame"] = game["playing.bytesPerFrame"];
        figures["ratio.frameMedian"] = game["held.frameMedianUs"] / bare["held.frameMedianUs"];
        // The game held the moment that was recorded. Not to the byte: the finish wall deals its multipliers at random in
        // every game (their colours and numbers), but that wall is far ahead at the moment.
        figures["game.heldPixelsDifferingFromCapture"] = PixelsDiffering(_gameScreenshot, Path.Combine(_scratch, "held.png"), Path.Combine(_scratch, "held-diff.png"));
        Copy(game, "game.", figures, skip: "frame.");
        Copy(bare, "bare.", figures);
        return figures;
    }

    private Figures Game(string mode, string? screenshot)
    {
        string output = Path.Combine(_scratch, $"game-{mode}.json");
        List<string> args = [_benchDll, "--child", "window-game", "--mode", mode, "--out", output,
            "--capture", mode == "capture" ? _capture : Path.Combine(_scratch, "held.tfcf"),
            "--warmup-frames", WarmupFrames.ToString(CultureInfo.InvariantCulture), "--frames", Frames.ToString(CultureInfo.InvariantCulture)];
        if (screenshot is not null) args.AddRange(["--screenshot", screenshot]);
        Launch(null, args);
        return FiguresFile.Read(output);
    }

    private Figures Bare()
    {
        string output = Path.Combine(_scratch, "bare.json");
        Launch(_replayDll, [_capture, "--out", output, "--warmup-frames", WarmupFrames.ToString(CultureInfo.InvariantCulture),
            "--frames", Frames.ToString(CultureInfo.InvariantCulture)]);
        return FiguresFile.Read(output);
    }

    // The rest of a child's figures, under its prefix.
    private static void Copy(Figures from, string prefix, Figures to, string? skip = null)
    {
        foreach (string name in from.Names)
        {
            if ((skip is null || !name.StartsWith(skip, StringComparison.Ordinal)) && !to.TryGet(prefix + name, out _)) to[prefix + name] = from[name];
        }
    }

    // ImageMagick's count of pixels that differ at all (no fuzz); NaN without ImageMagick.
    private static double PixelsDiffering(string a, string b, string diff)
    {
        try
        {
            var info = new ProcessStartInfo("compare") { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (string arg in new[] { "-metric", "AE", a, b, diff }) info.ArgumentList.Add(arg);
            using var process = Process.Start(info)!;
            string error = process.StandardError.ReadToEnd();
            process.WaitForExit();
            // 0: alike, 1: different; the count is on the error stream either way.
            if (process.ExitCode > 1) return double.NaN;
            string count = error.Trim().Split(' ')[0];
            return double.TryParse(count, NumberStyles.Float, CultureInfo.InvariantCulture, out double pixels) ? pixels : double.NaN;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return double.NaN;
        }
    }

    // Runs dotnet with the program (or the arguments alone), failing loudly with its error output.
    private static void Launch(string? dll, IEnumerable<string> args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        if (dll is not null) info.ArgumentList.Add(dll);
        foreach (string arg in args) info.ArgumentList.Add(arg);
        using var process = Process.Start(info) ?? throw new InvalidOperationException("dotnet could not be started.");
        var output = process.StandardOutput.ReadToEndAsync();
        string error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{string.Join(' ', info.ArgumentList)} exited with {process.ExitCode}:\n{error}{output.Result}");
        }
    }
}
