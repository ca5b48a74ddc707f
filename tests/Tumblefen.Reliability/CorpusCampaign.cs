/*
 * Runs the game as a separate process on each generated save file and gathers the outcomes in a
 * CampaignResult. RunAsync generates the cases from the seed, lets a limited number run at once
 * and records each as passed or failed. RunCaseAsync places one save in its own folder, starts the
 * game headless, and compares exit code, report and the save left behind with what the case
 * expects.
 */
using System.Text.Json;
using Tumblefen.Engine.Preferences;

namespace Tumblefen.Reliability;

/// <summary>Starts the game once on every save of the corpus, side by side, and checks each start against its case.</summary>
internal static class CorpusCampaign
{
    public static async Task<CampaignResult> RunAsync(string root, int seed, int parallel)
    {
        var result = new CampaignResult("save files");
        List<SaveFileCase> cases = new SaveFileCorpus(seed).Generate();
        var byKind = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var c in cases) byKind[c.Kind] = byKind.GetValueOrDefault(c.Kind) + 1;
        using var slots = new SemaphoreSlim(parallel);
        // All tasks are created at once, but each waits for a slot before starting its game. The
        // index gives each case its own folder, so runs side by side share no save or report.
        var tasks = cases.Select(async (saveCase, index) =>
        {
            await slots.WaitAsync();
            try
            {
                string? why = await RunCaseAsync(Path.Combine(root, "case-" + index), saveCase);
                if (why is null) result.Pass();
                else result.Fail(saveCase.Kind + " / " + saveCase.Name, why);
            }
            catch (Exception e)
            {
                // An exception becomes a failed case, so one broken case does not end the campaign
                // for the others.
                result.Fail(saveCase.Kind + " / " + saveCase.Name, "the suite failed on it: " + e);
            }
            finally
            {
                slots.Release();
            }
        }).ToList();
        await Task.WhenAll(tasks);
        result.Detail = string.Join(", ", byKind.Select(k => k.Value + " " + k.Key));
        return result;
    }

    /// <summary>
    /// Returns null when the case passes, otherwise the first reason it failed. The process is
    /// checked first, then its report, then the files.
    /// </summary>
    private static async Task<string?> RunCaseAsync(string directory, SaveFileCase saveCase)
    {
        string data = Path.Combine(directory, "data");
        Directory.CreateDirectory(data);
        string save = Path.Combine(data, PreferenceStore.FileName);
        string report = Path.Combine(directory, "report.json");
        saveCase.Place(save);
        // Long cases are played by the built-in player and get 180 seconds instead of 60; short
        // ones must still be in Intro at the end.
        bool plays = saveCase.Frames > 100;
        string[] arguments = ["--headless", "--frames", saveCase.Frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", data, "--report", report];
        if (plays) arguments = [.. arguments, "--autoplay"];

        GameRun? run = await GameProcess.RunAsync(arguments, directory, TimeSpan.FromSeconds(plays ? 180 : 60));
        if (run is null) return "the game did not finish: it hung";
        if (run.ExitCode != 0) return $"exit code {run.ExitCode}: {run.Error.Trim()}";

        using var json = JsonDocument.Parse(File.ReadAllText(report));
        var r = json.RootElement;
        if (r.GetProperty("loading").GetBoolean() || (!plays && r.GetProperty("gameState").GetString() != "Intro"))
            return "the start did not come up: state " + r.GetProperty("gameState");
        // The start's own repairs (a skin outside the catalogue, an environment beyond the list) say so as warnings.
        int errors = r.GetProperty("errors").GetInt32();
        // One error is allowed if the error output mentions the preferences file, as with a
        // damaged save; a second error fails the case whatever it says.
        if (errors > 1 || (errors == 1 && !run.Error.Contains("The preferences file", StringComparison.Ordinal)))
            return "errors other than the save's own: " + run.Error.Trim();
        if (Directory.GetFiles(data, PreferenceStore.FileName + ".tmp-*").Length > 0) return "a temporary file was left behind";

        var held = SavedStore.Read(save, out string? problem);
        if (held is null) return problem;
        // Play changes the save, so the expected contents are not compared here. Instead a level
        // must be won with the index staying at int.MaxValue, where adding one would wrap to a
        // negative number.
        if (plays)
        {
            if (r.GetProperty("wins").GetInt32() < 1) return "the built-in player won no level, so the top of the range was not tried";
            if (!held.TryGetValue("CurrentLevelIndex", out var level) || level.Int != int.MaxValue) return "progress wrapped after the last level: " + (held.TryGetValue("CurrentLevelIndex", out var l) ? l.ToString() : "none");
        }
        else if (saveCase.Expected.Check(held) is { } wrong)
        {
            return wrong;
        }

        // What the game reports must also agree with what it wrote to disk.
        GameView view = SaveExpectation.View(held);
        var shown = new GameView(r.GetProperty("levelIndex").GetInt32(), r.GetProperty("coins").GetInt32(), r.GetProperty("skin").GetInt32(),
            r.GetProperty("sound").GetBoolean());
        if (shown != view) return $"the game shows {shown}, but its save holds {view}";

        // A clean save must leave no copy set aside, and any other exactly one.
        int keptAside = Directory.GetFileSystemEntries(data, PreferenceStore.FileName + ".corrupt-*").Length;
        if (saveCase.Expected.Clean && keptAside > 0) return "a good save was set aside";
        if (!saveCase.Expected.Clean && keptAside != 1) return $"{keptAside} copies of the original were kept aside, not one";
        return null;
    }
}
