/*
 * Checks the JSON lines analytics writer against real files: events are appended one per line, and
 * a failed write costs a warning, not an exception. Each test sends events through the writer and
 * reads the file back. xUnit builds a new instance for each test, so each has its own temporary
 * folder, which Dispose removes.
 */
using System.Text.Json;
using Tumblefen.Engine.Analytics;
using Tumblefen.Engine.Diagnostics;

namespace Tumblefen.Engine.Tests.Analytics;

public sealed class JsonLinesAnalyticsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tumblefen-analytics-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Events_AreAppendedAsOneJsonLineEach_WithNameParametersTimeAndLevelIndex()
    {
        string path = Path.Combine(_dir, JsonLinesAnalytics.FileName);
        File.WriteAllText(path, "{\"event\":\"earlier run\"}\n");
        var before = DateTime.UtcNow;
        using (var sdk = new JsonLinesAnalytics(path, new EngineLog { Echo = false }))
        {
            sdk.LevelStarted("3");
            sdk.LevelFinished(true, 12f, "3", null);
            sdk.LevelFinished(false, 0.5f, "x", new Dictionary<string, object> { ["skin"] = "Frog", ["tries"] = 2 });
        }

        string[] lines = File.ReadAllLines(path);
        Assert.Equal(4, lines.Length);
        using var started = JsonDocument.Parse(lines[1]);
        using var won = JsonDocument.Parse(lines[2]);
        using var lost = JsonDocument.Parse(lines[3]);
        Assert.Equal("level_started", started.RootElement.GetProperty("event").GetString());
        Assert.Equal("3", started.RootElement.GetProperty("parameters").GetProperty("level").GetString());
        // The level name counts from 1 and the index from 0, so "3" gives 2. The name "x" is not a
        // number and gives null further down.
        Assert.Equal(2, started.RootElement.GetProperty("levelIndex").GetInt32());
        var utc = started.RootElement.GetProperty("utc").GetDateTime();
        Assert.Equal(DateTimeKind.Utc, utc.Kind);
        // A second of slack on each side keeps the check independent of the precision of the
        // stored time.
        Assert.InRange(utc, before.AddSeconds(-1), DateTime.UtcNow.AddSeconds(1));

        var wonParameters = won.RootElement.GetProperty("parameters");
        Assert.Equal("level_finished", won.RootElement.GetProperty("event").GetString());
        Assert.True(wonParameters.GetProperty("completed").GetBoolean());
        Assert.Equal(12f, wonParameters.GetProperty("score").GetSingle());
        // Null properties are expected as an empty object: EnumerateObject would throw on a JSON
        // null.
        Assert.Empty(wonParameters.GetProperty("properties").EnumerateObject());

        Assert.Equal(JsonValueKind.Null, lost.RootElement.GetProperty("levelIndex").ValueKind);
        Assert.Equal("Frog", lost.RootElement.GetProperty("parameters").GetProperty("properties").GetProperty("skin").GetString());
        Assert.Equal(2, lost.RootElement.GetProperty("parameters").GetProperty("properties").GetProperty("tries").GetInt32());
    }

    [Fact]
    public void WriteFailure_IsLoggedOnce_NeverThrown_AndLaterEventsTryAgain()
    {
        // Left uncreated at first, so the first two events have nowhere to go.
        string folder = Path.Combine(_dir, "gone");
        string path = Path.Combine(folder, JsonLinesAnalytics.FileName);
        var log = new EngineLog { Echo = false };
        using var sdk = new JsonLinesAnalytics(path, log);

        sdk.LevelStarted("1");
        sdk.LevelFinished(false, 3f, "1", null);
        // From here the same writer can succeed, without being built again.
        Directory.CreateDirectory(folder);
        sdk.LevelStarted("2");

        // Two events failed, yet one warning is expected, and it must name the path.
        var warning = Assert.Single(log.Entries, e => e.Level == LogLevel.Warning);
        Assert.Contains(path, warning.Message, StringComparison.Ordinal);
        Assert.Equal(0, log.ErrorCount);
        Assert.Equal(1, sdk.LinesWritten);
        // The failed events are not written later: only level 2 is in the file.
        Assert.Contains("\"level\":\"2\"", Assert.Single(File.ReadAllLines(path)), StringComparison.Ordinal);
    }
}
