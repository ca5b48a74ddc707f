/*
 * Runs the built executable as a separate process and judges it from outside by exit code, output
 * streams and the files it writes. ExecutableRunner starts it directly for headless runs, or
 * through xvfb-run when a window is needed. The codes checked are 0 for a finished or signalled
 * run, 2 for a refused argument and 1 for a failure at run time. Tests give the game a data folder
 * under their own temporary folder, so saved preferences do not pass between them.
 */
using Tumblefen.Tests;
using Xunit.Abstractions;
using System.Text.Json;

namespace Tumblefen.Game.Tests.Smoke;

/// <summary>The executable end to end: headless runs, reports, bad arguments, and the windowed game under Xvfb.</summary>
public sealed class CommandLineTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the folder is fresh every
    /// time and Dispose removes it with all its contents.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("tumblefen-cli-").FullName;
    private readonly ITestOutputHelper _output;

    public CommandLineTests(ITestOutputHelper output) => _output = output;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Headless_WritesReport_WithItsFields()
    {
        string report = Path.Combine(_dir, "r.json");
        var (code, _, error) = ExecutableRunner.Run(null, [], ["--headless", "--frames", "120", "--data-dir", Path.Combine(_dir, "data"), "--report", report], TimeSpan.FromSeconds(60));

        // Passing the error stream as the message puts the game's own explanation into the test
        // failure.
        Assert.True(code == 0, error);
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        var root = json.RootElement;
        Assert.Equal(120, root.GetProperty("frames").GetInt64());
        // Only the presence of these fields is checked; their values depend on how the run went.
        foreach (var field in new[] { "seconds", "scenes", "activeScene", "loading", "gameState", "outcome", "levelIndex", "coins", "coinsCollected", "coinsEarned", "bonusesPaid", "skin", "environment", "sound", "shadows", "wins", "losses", "errors", "warnings" })
        {
            Assert.True(root.TryGetProperty(field, out _), $"report lacks '{field}'");
        }
        Assert.Equal(0, root.GetProperty("errors").GetInt32());
    }

    /// <summary>
    /// Covers values that do not parse, an unknown option, empty or unusable paths, and a
    /// screenshot asked for without a window. The relative paths are resolved in the test's folder,
    /// which is the working directory of the run.
    /// </summary>
    [Theory]
    [InlineData("--headless", "--frames", "0")]
    [InlineData("--headless", "--frames", "many")]
    [InlineData("--headless", "--no-such-option")]
    [InlineData("--headless", "--report", "")]
    [InlineData("--headless", "--report", "/")]
    [InlineData("--headless", "--report", "not-a-folder/r.json")]
    [InlineData("--screenshot", "")]
    [InlineData("--headless", "--screenshot", "s.png")]
    [InlineData("--headless", "@/dev/zero")]
    [InlineData("--headless", "--data-dir", "not-a-folder")]
    public void BadArgument_ExitsTwoBeforeRunning_WithMessage(params string[] args)
    {
        // Puts a plain file where the report and data folder cases expect a folder, so no folder
        // can be used or made at that path.
        File.WriteAllText(Path.Combine(_dir, "not-a-folder"), "a file");
        // A long run, should the argument be taken: the refusal has to come before it.
        string[] run = args.Contains("--frames") ? args : [.. args, "--frames", "100000000"];
        var (code, _, error) = ExecutableRunner.Run(null, [], run, TimeSpan.FromSeconds(30), workingDirectory: _dir);

        Assert.Equal(2, code);
        Assert.StartsWith("tumblefen:", error, StringComparison.Ordinal);
        // The user should get a plain message, not an exception dump.
        Assert.DoesNotContain("Exception", error, StringComparison.Ordinal);
    }

    /// <summary>
    /// No --frames is given, so the signal is what ends the run. It must lead to an orderly end,
    /// with the report written and code 0.
    /// </summary>
    [Theory]
    [InlineData(ExecutableRunner.SignalTerminate)]
    [InlineData(ExecutableRunner.SignalHangUp)]
    [InlineData(ExecutableRunner.SignalInterrupt)]
    public void StopSignal_SavesWritesTheReportAndExitsZero(int signal)
    {
        string report = Path.Combine(_dir, "r.json");
        string data = Path.Combine(_dir, "data");
        // The preferences file serves as the sign that the game is up and has saved; a signal sent
        // sooner could arrive before the game handles it.
        var (code, _, error) = ExecutableRunner.RunUntilSignalled(["--headless", "--autoplay", "--data-dir", data, "--report", report],
            until: () => File.Exists(Path.Combine(data, "preferences.json")), signal, TimeSpan.FromSeconds(60));

        Assert.True(code == 0, error);
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        Assert.True(json.RootElement.GetProperty("frames").GetInt64() > 1);
        Assert.True(File.Exists(Path.Combine(data, "preferences.json")));
    }

    /// <summary>
    /// A null leaves the variable unset for the child process. The three cases need different
    /// messages, and each must also point to --headless as the way to run without a display.
    /// </summary>
    [Theory]
    [InlineData(null, null, "DISPLAY and WAYLAND_DISPLAY are unset")]
    [InlineData("no server", null, "cannot be opened")]
    [InlineData(null, "wayland-0", "DISPLAY is unset")]
    public void Windowed_WithoutAUsableDisplay_SaysSoAndExitsOne(string? display, string? wayland, string expected)
    {
        // Attribute arguments must be constants, so "no server" is a marker that is exchanged here
        // for a display number found at run time.
        if (display == "no server") display = UnusedDisplay();
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };
        var (code, output, error) = ExecutableRunner.Run(null, [], ["--frames", "5", "--data-dir", Path.Combine(_dir, "data")], TimeSpan.FromSeconds(30), env);

        Assert.Equal(1, code);
        Assert.Contains(expected, error, StringComparison.Ordinal);
        Assert.Contains("--headless", error, StringComparison.Ordinal);
        Assert.DoesNotContain("GLFW", output + error, StringComparison.Ordinal);
    }

    // A display number no X server on this machine has taken (other runs may hold some).
    private static string UnusedDisplay()
    {
        // Starts from the process id to keep parallel runs apart: id 12345 begins at 4345. It
        // counts up until neither a lock file nor a socket exists for the number, but reserves
        // nothing.
        for (int n = 4000 + Environment.ProcessId % 1000; ; n++)
        {
            if (!File.Exists($"/tmp/.X{n}-lock") && !Path.Exists($"/tmp/.X11-unix/X{n}")) return ":" + n;
        }
    }

    // A server of the test's own. Without -noreset it starts itself afresh when the game, its last client, leaves, and
    // tells xvfb-run so with a signal that can land in xvfb-run's own clean-up and fail it (exit 5) after the game is done.
    private static readonly string[] XvfbArguments = ["-a", "-s", "-screen 0 720x1280x24 -noreset"];

    [ProgramFact("xvfb-run")]
    public void Windowed_UnderXvfb_ScreenshotIsNotBlank_AndOnlyTheGameSpeaks()
    {
        string xvfb = TestConditions.FindOnPath("xvfb-run")!;
        string shot = Path.Combine(_dir, "s.png");
        var (code, stdout, error) = ExecutableRunner.Run(xvfb, XvfbArguments,
            ["--frames", "60", "--screenshot", shot, "--data-dir", Path.Combine(_dir, "data")], TimeSpan.FromSeconds(120));
        // Written before the checks, so the output is there to read when one of them fails.
        _output.WriteLine(stdout);
        _output.WriteLine(error);

        Assert.True(code == 0, error);
        var image = PngImage.Load(shot);
        Assert.True(image.Width > 0 && image.Height > 0);
        // An empty frame would hold one colour or a few; more than 50 means that a scene was
        // really drawn.
        Assert.True(image.DistinctColours() > 50, $"the screenshot looks blank ({image.DistinctColours()} colours)");
        // Without a sound card the sound library and raylib have much to say; none of it reaches the terminal.
        foreach (string line in (stdout + error).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            Assert.False(line.StartsWith("ALSA", StringComparison.Ordinal) || line.StartsWith("WARNING:", StringComparison.Ordinal)
                || line.StartsWith("INFO:", StringComparison.Ordinal), "not the game's own message: " + line);
        }
    }

    [ProgramFact("xvfb-run")]
    public void Windowed_NoShadows_TurnsTheShadowPassOff_WhichIsOnByDefault()
    {
        string xvfb = TestConditions.FindOnPath("xvfb-run")!;
        // Runs the game with the option and then without it, so the second run shows the default.
        // The expected value is part of the report's name, so neither run can be judged by the
        // other's file.
        foreach (var (args, expected) in new[] { (new[] { "--no-shadows" }, false), (Array.Empty<string>(), true) })
        {
            string report = Path.Combine(_dir, $"shadows-{expected}.json");
            var (code, _, error) = ExecutableRunner.Run(xvfb, XvfbArguments,
                [.. args, "--frames", "5", "--data-dir", Path.Combine(_dir, "data"), "--report", report], TimeSpan.FromSeconds(120));

            Assert.True(code == 0, error);
            using var json = JsonDocument.Parse(File.ReadAllText(report));
            Assert.Equal(expected, json.RootElement.GetProperty("shadows").GetBoolean());
        }
    }

    /// <summary>
    /// The path is only found unusable when the image is written, after the frames have run, hence
    /// code 1 and not the 2 of a refused argument.
    /// </summary>
    [ProgramFact("xvfb-run")]
    public void Windowed_ScreenshotThatCannotBeWritten_GivesItsReasonAndExitsOne()
    {
        string xvfb = TestConditions.FindOnPath("xvfb-run")!;
        // The parent folder exists, so the path passes the parse; the folder below it cannot be made.
        string shot = Path.Combine("/proc", "self", "no-such-folder", "s.png");
        var (code, _, error) = ExecutableRunner.Run(xvfb, XvfbArguments,
            ["--frames", "5", "--screenshot", shot, "--data-dir", Path.Combine(_dir, "data")], TimeSpan.FromSeconds(120));

        Assert.Equal(1, code);
        // The message must name the path. The reason after the colon is left unchecked, as it
        // comes from the system.
        Assert.Contains("the screenshot could not be saved to '" + shot + "': ", error, StringComparison.Ordinal);
    }
}
