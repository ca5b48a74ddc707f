/*
 * Writes one run's figures as a single indented JSON object, taken from the host's clock, scenes,
 * log and frame phases and from the game's status. Write opens the file and the root object, emits
 * the general fields, then passes the same writer to WritePerformance, which adds memory and
 * timing fields to the still open object. The writer only goes forward, so a helper must close
 * whatever it opens and leave the root object open. Fields appear in the file in the order of the
 * calls.
 */
using System.Text.Json;
using Tumblefen.Engine.Hosting;
using Tumblefen.Engine.Raylib;
using Tumblefen.Game;

namespace Tumblefen;

/// <summary>The JSON report of one run, written at exit with --report.</summary>
internal static class RunReport
{
    /// <summary>
    /// Host and game are read live, so call this while both can still be queried. An existing
    /// report at the path is overwritten, and file errors reach the caller.
    /// </summary>
    public static void Write(string path, GameHost host, TumblefenGame game, double realSeconds, double coldStartSeconds)
    {
        string full = Path.GetFullPath(path);
        // Working from the full path gives a bare name such as "report.json" the current directory
        // as its folder. A folder that already exists is left as it is.
        if (Path.GetDirectoryName(full) is { Length: > 0 } folder) Directory.CreateDirectory(folder);
        using var stream = File.Create(full);
        // Declared after the stream, so it is disposed first: the writer flushes its buffered JSON
        // while the file is still open.
        using var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        // Read once, so the game fields below all come from the same call.
        var status = game.ReadStatus();
        json.WriteStartObject();
        json.WriteNumber("frames", host.Time.FrameCount);
        json.WriteNumber("seconds", Math.Round(host.Time.Elapsed, 3));
        json.WriteNumber("realSeconds", Math.Round(realSeconds, 3));
        json.WriteNumber("coldStartSeconds", Math.Round(coldStartSeconds, 3));
        json.WriteNumber("physicsSteps", host.Time.PhysicsStepCount);
        json.WriteStartArray("scenes");
        for (int i = 0; i < host.Scenes.SceneCount; i++) json.WriteStringValue(host.Scenes.GetSceneAt(i).Name);
        json.WriteEndArray();
        WriteStringOrNull(json, "activeScene", host.Scenes.ActiveScene?.Name);
        json.WriteBoolean("loading", status.Loading);
        // The player's pause (the overlay), at exit, and how often it was taken.
        json.WriteBoolean("paused", host.IsPaused);
        json.WriteNumber("pauses", host.PauseCount);
        WriteStringOrNull(json, "gameState", status.GameState);
        WriteStringOrNull(json, "outcome", status.Outcome);
        json.WriteNumber("levelIndex", status.LevelIndex);
        json.WriteNumber("coins", status.Coins);
        json.WriteNumber("coinsCollected", status.CoinsCollected);
        json.WriteNumber("coinsEarned", status.CoinsEarned);
        json.WriteNumber("bonusesPaid", status.BonusesPaid);
        json.WriteNumber("skin", status.Skin);
        json.WriteNumber("skinsBought", status.SkinsBought);
        json.WriteStartArray("environmentsVisited");
        foreach (string name in status.EnvironmentsVisited) json.WriteStringValue(name);
        json.WriteEndArray();
        WriteStringOrNull(json, "environment", status.Environment);
        json.WriteBoolean("sound", status.Sound);
        json.WriteBoolean("audible", host.Audio.IsAudible);
        // Whether the sun's shadows were drawn; null without a window.
        if (host.Platform is RaylibPlatform window) json.WriteBoolean("shadows", window.DrawsShadows);
        else json.WriteNull("shadows");
        json.WriteNumber("wins", status.Wins);
        json.WriteNumber("losses", status.Losses);
        json.WriteNumber("bestWinStreak", status.BestWinStreak);
        json.WriteStartArray("lostLevels");
        foreach (int level in status.LostLevels) json.WriteNumberValue(level);
        json.WriteEndArray();
        json.WriteNumber("errors", host.Log.ErrorCount);
        json.WriteNumber("warnings", host.Log.WarningCount);
        WriteStringOrNull(json, "dataDirectory", host.Options.DataDirectory);
        WritePerformance(json, host);
        // Last: its full collections would otherwise count among the run's.
        json.WriteNumber("managedHeapBytes", MeasureLiveHeap());
        json.WriteEndObject();
    }

    /// <summary>Managed memory, collections and the frame phases' times over the whole run.</summary>
    private static void WritePerformance(Utf8JsonWriter json, GameHost host)
    {
        var phases = host.Phases;
        // Counts bytes allocated since the process started, freed ones included, and not the size
        // of the heap.
        json.WriteNumber("allocatedBytes", GC.GetTotalAllocatedBytes(precise: true));
        json.WriteNumber("allocatingFrames", phases.AllocatingFrameCount);
        json.WriteStartObject("gcCount");
        // A collection of one generation also counts for the younger ones: a single gen2
        // collection adds one to gen0, gen1 and gen2, so the numbers must not be summed.
        for (int generation = 0; generation <= GC.MaxGeneration; generation++) json.WriteNumber($"gen{generation}", GC.CollectionCount(generation));
        json.WriteEndObject();
        json.WriteNumber("maxGcPauseMs", Math.Round(phases.MaxCollectionPauseMilliseconds, 3));
        // Collections the game asked for behind the loading panel or a level change's curtain, apart from those of play.
        json.WriteNumber("settledCollections", phases.SettleCount);
        json.WriteNumber("maxSettlePauseMs", Math.Round(phases.MaxSettlePauseMilliseconds, 3));
        json.WriteStartObject("phases");
        for (int i = 0; i < FramePhaseTimer.PhaseCount; i++)
        {
            // The cast relies on the phases being numbered from 0 to PhaseCount - 1 without gaps.
            var phase = (FramePhase)i;
            string name = phase.ToString();
            // Lowers the first letter to match the other keys: Updates becomes "updates". Renaming
            // an enum member therefore renames its key in the report.
            json.WriteStartObject(char.ToLowerInvariant(name[0]) + name[1..]);
            json.WriteNumber("totalMs", Math.Round(phases.Total(phase).TotalMilliseconds, 3));
            // Without frames the division would give NaN or infinity, which the JSON writer
            // rejects with an exception, so 0 is written. Otherwise 12 ms over 600 frames gives
            // 12000 / 600 = 20 microseconds.
            json.WriteNumber("meanUs", phases.FrameCount == 0 ? 0 : Math.Round(phases.Total(phase).TotalMicroseconds / phases.FrameCount, 3));
            json.WriteNumber("longestMs", Math.Round(phases.Longest(phase).TotalMilliseconds, 3));
            json.WriteNumber("allocatedBytes", phases.AllocatedBytes(phase));
            json.WriteEndObject();
        }
        json.WriteEndObject();
    }

    // What the run keeps alive: the heap after full, compacting collections, once finalizers have let go of
    // what they held. Done last, so nothing the report itself builds is counted.
    private static long MeasureLiveHeap()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        // Objects with finalizers outlive the first collection so that their finalizers can run;
        // only this second one can reclaim them.
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        return GC.GetTotalMemory(forceFullCollection: false);
    }

    /// <summary>
    /// A null value still gets its key, so a reader finds the field either way.
    /// </summary>
    private static void WriteStringOrNull(Utf8JsonWriter json, string name, string? value)
    {
        if (value is null) json.WriteNull(name);
        else json.WriteString(name, value);
    }
}
