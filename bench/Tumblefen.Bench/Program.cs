using System.Diagnostics;
using System.Globalization;
using Tumblefen.Bench;

// Whole-game benchmarks. Every run of a case is a fresh process; each case runs several times and every figure is given as
// median [min..max]. With --baseline, a second checkout (its bench built in Release) runs each case alternately with this
// one, and the ratio baseline/this is printed: machines are shared and noisy, so only figures from the same run compare.
// --baseline may be given again for a third checkout (and more), which takes its turn in the same rotation.
//
//   dotnet run -c Release --project bench/Tumblefen.Bench -- [play] [coldstart] [window] [--runs 5] [--minutes 10]
//                                                            [--warmup-minutes 25] [--baseline CHECKOUT]... [--json FILE]
//
// Cold starts and the window case need a display (run under xvfb-run on a machine without one). The window case compares
// this checkout's game with a bare Raylib-cs replay of its own frame, so it takes no baseline.
string[] allCases = ["play", "coldstart", "window"];
var cases = new List<string>();
int runs = 5;
double minutes = 10, warmupMinutes = 25;
var baselines = new List<string>();
string json = "tumblefen-bench.json";
string? child = null, childOut = null;
string mode = "measure", capture = "moment.tfcf";
string? screenshot = null;
int moment = WindowGame.DefaultMomentFrame, windowWarmup = WindowBenchmark.WarmupFrames, windowFrames = WindowBenchmark.Frames;
for (int i = 0; i < args.Length; i++)
{
    string arg = args[i];
    string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{arg} needs a value");
    switch (arg)
    {
        case "--runs": runs = int.Parse(Next(), CultureInfo.InvariantCulture); break;
        case "--minutes": minutes = double.Parse(Next(), CultureInfo.InvariantCulture); break;
        case "--warmup-minutes": warmupMinutes = double.Parse(Next(), CultureInfo.InvariantCulture); break;
        case "--baseline": baselines.Add(Path.GetFullPath(Next())); break;
        case "--json": json = Next(); break;
        case "--child": child = Next(); break;
        case "--out": childOut = Next(); break;
        case "--mode": mode = Next(); break;
        case "--moment": moment = int.Parse(Next(), CultureInfo.InvariantCulture); break;
        case "--capture": capture = Next(); break;
        case "--screenshot": screenshot = Next(); break;
        case "--warmup-frames": windowWarmup = int.Parse(Next(), CultureInfo.InvariantCulture); break;
        case "--frames": windowFrames = int.Parse(Next(), CultureInfo.InvariantCulture); break;
        default:
            if (!allCases.Contains(arg))
            {
                Console.Error.WriteLine($"unknown argument '{arg}'; cases: {string.Join(", ", allCases)}");
                return 2;
            }
            cases.Add(arg);
            break;
    }
}

if (child == "play")
{
    FiguresFile.Write(childOut ?? throw new ArgumentException("--child needs --out"), PlayBenchmark.Run(warmupMinutes, minutes));
    return 0;
}

if (child == "window-game")
{
    FiguresFile.Write(childOut ?? throw new ArgumentException("--child needs --out"), WindowGame.Run(mode, moment, capture, screenshot, windowWarmup, windowFrames));
    return 0;
}

if (runs < 1) runs = 1;
if (cases.Count == 0) cases.AddRange(allCases);
string root = Checkout.RootOf(AppContext.BaseDirectory);
var builds = new List<Build> { new("this", root) };
for (int b = 0; b < baselines.Count; b++) builds.Add(new Build(b == 0 ? "baseline" : $"baseline{b + 1}", Checkout.RootOf(baselines[b])));
var report = new BenchReport(runs, builds.Select(b => b.Name).ToList());
string scratch = Directory.CreateTempSubdirectory("tumblefen-bench-").FullName;
try
{
    foreach (string name in cases)
    {
        if (name == "window")
        {
            RunWindow(report, root, scratch, runs, json);
            continue;
        }
        Console.Error.WriteLine($"bench: {name}, {runs} run(s) of {string.Join(" and ", builds.Select(b => b.Name))}");
        if (name == "coldstart")
        {
            string bare = ColdStartBenchmark.PublishRelease(Path.Combine(root, "bench", "Tumblefen.Bench.BareWindow", "Tumblefen.Bench.BareWindow.csproj"),
                Path.Combine(scratch, "bare"), "Tumblefen.Bench.BareWindow");
            foreach (var build in builds)
            {
                build.ColdStart = new ColdStartBenchmark(ColdStartBenchmark.PublishRelease(Path.Combine(build.Root, "src", "Tumblefen", "Tumblefen.csproj"),
                    Path.Combine(scratch, "game-" + build.Name), "Tumblefen"), bare);
            }
            if (!ColdStartBenchmark.HasDisplay) report.Note("coldstart: no display, so only the headless cold start was measured");
        }
        for (int run = 0; run < runs; run++)
        {
            // Alternate which build goes first, so that a drift of the machine's load does not favour one of them.
            for (int k = 0; k < builds.Count; k++)
            {
                var build = builds[(run + k) % builds.Count];
                var figures = name == "play" ? RunPlay(build, scratch, warmupMinutes, minutes) : build.ColdStart!.RunOnce();
                report.Add(name, build.Name, figures);
            }
        }
    }
}
finally
{
    Directory.Delete(scratch, recursive: true);
}

if (cases.Contains("play")) report.Note($"play: {minutes.ToString(CultureInfo.InvariantCulture)} minutes of game time measured per run, after {warmupMinutes.ToString(CultureInfo.InvariantCulture)} minutes of warm-up (the same levels for every build)");
Console.Write(report.Text());
File.WriteAllText(json, report.Json());
Console.Error.WriteLine($"bench: figures written to {Path.GetFullPath(json)}");
return 0;

static void RunWindow(BenchReport report, string root, string scratch, int runs, string json)
{
    if (!WindowBenchmark.HasDisplay)
    {
        Console.Error.WriteLine("bench: window needs a display (DISPLAY and WAYLAND_DISPLAY are unset); run it under xvfb-run -a");
        report.Note("window: no display, so nothing was measured (run it under xvfb-run -a)");
        return;
    }
    Console.Error.WriteLine($"bench: window, the moment recorded once, then {runs} run(s) of the game and the bare replay");
    var started = Stopwatch.StartNew();
    var window = new WindowBenchmark(root, scratch);
    string images = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(json))!, "tumblefen-bench-window");
    window.Prepare(images);
    for (int run = 0; run < runs; run++) report.Add("window", "this", window.RunOnce(run));
    report.Note($"window: the game at level 12, {WindowGame.DefaultMomentFrame} frames into play, in a hidden {WindowGame.WindowWidth}x{WindowGame.WindowHeight} window, "
        + $"against a bare Raylib-cs replay of that frame; {WindowBenchmark.Frames} frames measured after {WindowBenchmark.WarmupFrames} of warm-up, unpaced, each process fresh, "
        + "the two alternating which goes first. held: the moment drawn again and again, the game not stepping (the frame the replay draws); "
        + "playing: the game playing on from it. dry: further frames with raylib's per-frame calls held back, so the main thread's CPU "
        + "is the game's own work (logic and draw submission; insideRaylib = the frames' main thread less that); "
        + "ownCpuUsPerFrameOverBare: the game's main thread less the replay's, on the same frame. "
        + $"Screenshots of both and their difference: {images}-game.png, -bare.png, -diff.png ({started.Elapsed.TotalSeconds:F0} s in all)");
}

static Figures RunPlay(Build build, string scratch, double warmupMinutes, double minutes)
{
    string bench = Path.Combine(build.Root, "bench", "Tumblefen.Bench", "bin", "Release", "net10.0", "Tumblefen.Bench.dll");
    if (!File.Exists(bench)) throw new FileNotFoundException($"Build the bench of {build.Root} in Release first.", bench);
    string output = Path.Combine(scratch, $"play-{build.Name}.json");
    var info = new ProcessStartInfo("dotnet") { RedirectStandardError = true };
    string[] arguments = [bench, "--child", "play", "--warmup-minutes", warmupMinutes.ToString(CultureInfo.InvariantCulture),
        "--minutes", minutes.ToString(CultureInfo.InvariantCulture), "--out", output];
    foreach (string a in arguments) info.ArgumentList.Add(a);
    using var process = Process.Start(info) ?? throw new InvalidOperationException("dotnet could not be started.");
    string error = process.StandardError.ReadToEnd();
    process.WaitForExit();
    if (process.ExitCode != 0) throw new InvalidOperationException($"The play run of {build.Name} failed ({process.ExitCode}): {error}");
    return FiguresFile.Read(output);
}

/// <summary>A checkout whose cases run: this one, or the baseline it is compared with.</summary>
internal sealed class Build(string name, string root)
{
    public string Name { get; } = name;

    public string Root { get; } = root;

    public ColdStartBenchmark? ColdStart { get; set; }
}
