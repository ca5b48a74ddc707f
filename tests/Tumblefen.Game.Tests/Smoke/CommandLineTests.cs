using Tumblefen.Tests;
using Xunit.Abstractions;
using System.Text.Json;

namespace Tumblefen.Game.Tests.Smoke;

/// <summary>The executable end to end: headless runs, reports, bad arguments, and the windowed game under Xvfb.</summary>
public sealed class CommandLineTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tumblefen-cli-").FullName;
    private readonly ITestOutputHelper _output;

    public CommandLineTests(ITestOutputHelper output) => _output = output;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Headless_WritesReport_WithItsFields()
    {
        string report = Path.Combine(_dir, "r.json");
        var (code, _, error) = ExecutableRunner.Run(null, [], ["--headless", "--frames", "120", "--data-dir", Path.Combine(_dir, "data"), "--report", report], TimeSpan.FromSeconds(60));

        Assert.True(code == 0, error);
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        var root = json.RootElement;
        Assert.Equal(120, root.GetProperty("frames").GetInt64());
        foreach (var field in new[] { "seconds", "scenes", "activeScene", "loading", "gameState", "outcome", "levelIndex", "coins", "coinsCollected", "coinsEarned", "bonusesPaid", "skin", "environment", "sound", "wins", "losses", "errors", "warnings" })
        {
            Assert.True(root.TryGetProperty(field, out _), $"report lacks '{field}'");
        }
        Assert.Equal(0, root.GetProperty("errors").GetInt32());
    }

    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "many")]
    [InlineData("--no-such-option")]
    public void BadArgument_ExitsTwo_WithMessage(params string[] args)
    {
        var (code, _, error) = ExecutableRunner.Run(null, [], [.. args, "--headless"], TimeSpan.FromSeconds(30));

        Assert.Equal(2, code);
        Assert.Contains("tumblefen:", error, StringComparison.Ordinal);
    }

    [Fact]
    public void Windowed_WithoutDisplay_SaysSoAndSuggestsHeadless()
    {
        var env = new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };
        var (code, _, error) = ExecutableRunner.Run(null, [], ["--frames", "5", "--data-dir", Path.Combine(_dir, "data")], TimeSpan.FromSeconds(30), env);

        Assert.NotEqual(0, code);
        Assert.Contains("--headless", error, StringComparison.Ordinal);
    }

    [ProgramFact("xvfb-run")]
    public void Windowed_UnderXvfb_ScreenshotIsNotBlank()
    {
        string xvfb = TestConditions.FindOnPath("xvfb-run")!;
        string shot = Path.Combine(_dir, "s.png");
        var (code, stdout, error) = ExecutableRunner.Run(xvfb, ["-a", "-s", "-screen 0 720x1280x24"],
            ["--frames", "60", "--screenshot", shot, "--data-dir", Path.Combine(_dir, "data")], TimeSpan.FromSeconds(120));
        _output.WriteLine(stdout);
        _output.WriteLine(error);

        Assert.True(code == 0, error);
        var image = PngImage.Load(shot);
        Assert.True(image.Width > 0 && image.Height > 0);
        Assert.True(image.DistinctColours() > 50, $"the screenshot looks blank ({image.DistinctColours()} colours)");
    }
}
