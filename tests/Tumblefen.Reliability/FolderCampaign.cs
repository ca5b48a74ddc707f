/*
 * Runs the built game as a child process against fourteen data folder set-ups, one after another,
 * and gathers the outcomes in a CampaignResult. RunAsync gives each case a directory of its own,
 * which is the game's working directory and, unless the case sets another, its HOME. The case
 * prepares its fault there and hands over to a check, which starts the game through Play and
 * compares exit code, error output, report and save with what the case calls for. A check answers
 * null for a pass, Skipped when the machine cannot stage the fault, and otherwise the reason for
 * the failure.
 */
using System.Diagnostics;
using System.Text.Json;
using Tumblefen.Engine.Preferences;

namespace Tumblefen.Reliability;

/// <summary>
/// The data folder's faults: a home that names no place, a default folder that cannot be made, a --data-dir that is
/// not a folder, a disk that is read-only or full. The game either plays (without saving, said once) or, for a bad
/// argument, refuses at once with exit code 2; it never saves into the current directory.
/// </summary>
internal static class FolderCampaign
{
    /// <summary>
    /// Run is a delegate so that a case writes its files when its turn comes, once its directory
    /// exists, and not while the array is being built.
    /// </summary>
    private sealed record FolderCase(string Name, Func<string, Task<string?>> Run);

    public static async Task<CampaignResult> RunAsync(string root)
    {
        var result = new CampaignResult("folders");
        var skipped = new List<string>();
        // A case that passes no HOME gets the one GameProcess sets, its own directory, with
        // XDG_DATA_HOME removed. So a relative XDG_DATA_HOME is expected to lead to
        // .local/share/tumblefen below dir.
        FolderCase[] cases =
        [
            new("HOME relative, no XDG_DATA_HOME", dir => PlaysWithoutSaving(dir, new() { ["HOME"] = "relative/home" }, "No data folder")),
            new("HOME and XDG_DATA_HOME both relative", dir => PlaysWithoutSaving(dir, new() { ["HOME"] = "home", ["XDG_DATA_HOME"] = "xdg" }, "No data folder")),
            new("XDG_DATA_HOME relative is ignored for HOME", dir => UsesFolder(dir, new() { ["XDG_DATA_HOME"] = "xdg" }, Path.Combine(dir, ".local", "share", "tumblefen"))),
            new("XDG_DATA_HOME absolute", dir => UsesFolder(dir, new() { ["XDG_DATA_HOME"] = Path.Combine(dir, "xdg") }, Path.Combine(dir, "xdg", "tumblefen"))),
            new("the default folder's parent is a file", dir =>
            {
                // HOME is absolute here but names a plain file, so the folder has a definite path
                // that cannot be made, and another message is due than for a relative HOME.
                File.WriteAllText(Path.Combine(dir, "file"), "x");
                return PlaysWithoutSaving(dir, new() { ["HOME"] = Path.Combine(dir, "file") }, "cannot be used");
            }),
            new("the default folder is a file", dir =>
            {
                // The parent is a real folder this time; it is the last step of the path,
                // tumblefen, that a file already occupies.
                Directory.CreateDirectory(Path.Combine(dir, "xdg"));
                File.WriteAllText(Path.Combine(dir, "xdg", "tumblefen"), "x");
                return PlaysWithoutSaving(dir, new() { ["XDG_DATA_HOME"] = Path.Combine(dir, "xdg") }, "cannot be used");
            }),
            new("the default folder cannot be created", dir => PlaysWithoutSaving(dir, new() { ["XDG_DATA_HOME"] = "/proc/self" }, "cannot be used")),
            new("--data-dir is a file", dir =>
            {
                File.WriteAllText(Path.Combine(dir, "file"), "x");
                return RefusedAsBadArgument(dir, Path.Combine(dir, "file"));
            }),
            new("--data-dir lies under a file", dir =>
            {
                // Unlike the case above, the argument names nothing that exists, and a folder
                // cannot be created below a plain file.
                File.WriteAllText(Path.Combine(dir, "file"), "x");
                return RefusedAsBadArgument(dir, Path.Combine(dir, "file", "data"));
            }),
            new("--data-dir missing and nested", dir => UsesFolder(dir, null, Path.Combine(dir, "a", "b", "data"), Path.Combine(dir, "a", "b", "data"))),
            new("--data-dir relative", dir => UsesFolder(dir, null, Path.Combine(dir, "rel"), "rel")),
            new("the exit save waits for the writer", ExitSaveIsWhole),
            new("a read-only disk", dir => OnSmallDisk(dir, readOnly: true, skipped)),
            new("a full disk", dir => OnSmallDisk(dir, readOnly: false, skipped)),
        ];
        foreach (var folderCase in cases)
        {
            // The position in the array keeps the directories apart, folder-0 to folder-13, so
            // nothing one case leaves behind can affect the next.
            string dir = Path.Combine(root, "folder-" + Array.IndexOf(cases, folderCase));
            Directory.CreateDirectory(dir);
            string? why;
            try
            {
                why = await folderCase.Run(dir);
            }
            catch (Exception e)
            {
                // An exception from the set-up or from reading a missing report fails this one
                // case, and the loop goes on with the others.
                why = "the suite failed on it: " + e;
            }
            // This test must come before the null test: Skipped is not null and would otherwise be
            // counted as a failure.
            if (why == Skipped) continue;
            if (why is null) result.Pass();
            else result.Fail(folderCase.Name, why);
        }
        result.Detail = skipped.Count == 0 ? "none skipped" : "skipped: " + string.Join("; ", skipped);
        return result;
    }

    /// <summary>
    /// The leading NUL keeps the marker from being mistaken for a failure message, since the two
    /// share one return type.
    /// </summary>
    private const string Skipped = "\u0000skipped";

    /// <summary>
    /// The report is a default JsonElement when the run hung, exited with another code than 0 or
    /// wrote no file. Callers therefore look at Run and its exit code first; reading a property of
    /// the default element throws, which RunAsync records as a failure.
    /// </summary>
    private static async Task<(GameRun? Run, JsonElement Report)> Play(string dir, Dictionary<string, string?>? environment, string[] extra, int frames = 40)
    {
        string report = Path.Combine(dir, "report.json");
        string[] arguments = ["--headless", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--report", report, .. extra];
        GameRun? run = await GameProcess.RunAsync(arguments, dir, TimeSpan.FromSeconds(120), environment);
        if (run is null || run.ExitCode != 0 || !File.Exists(report)) return (run, default);
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        // The clone outlives the document, which is disposed on return.
        return (run, json.RootElement.Clone());
    }

    private static async Task<string?> PlaysWithoutSaving(string dir, Dictionary<string, string?> environment, string said)
    {
        // Taken before the run, so that files the case itself planted are not blamed on the game.
        var before = Directory.GetFileSystemEntries(dir, "*", SearchOption.AllDirectories).ToHashSet();
        var (run, report) = await Play(dir, environment, ["--autoplay"], frames: 4000);
        if (run is null) return "the game hung";
        if (run.ExitCode != 0) return $"exit code {run.ExitCode}: {run.Error.Trim()}";
        if (report.GetProperty("dataDirectory").ValueKind != JsonValueKind.Null) return "it saved to " + report.GetProperty("dataDirectory");
        // Lines are counted, not occurrences, and exactly one must carry the message: none means
        // the player was not told, two that the game repeated itself.
        int told = run.Error.Split('\n').Count(line => line.Contains(said, StringComparison.Ordinal));
        if (told != 1) return $"said '{said}' {told} times: {run.Error.Trim()}";
        if (report.GetProperty("errors").GetInt32() != 0) return "errors: " + run.Error.Trim();
        // A finished level, won or lost, shows that the game really played on without a data
        // folder.
        if (report.GetProperty("wins").GetInt32() + report.GetProperty("losses").GetInt32() < 1) return "no level was played";
        var created = Directory.GetFileSystemEntries(dir, "*", SearchOption.AllDirectories).Where(p => !before.Contains(p) && !p.EndsWith("report.json", StringComparison.Ordinal)).ToList();
        return created.Count == 0 ? null : "files appeared where the game was started: " + string.Join(", ", created);
    }

    /// <summary>
    /// The path is compared as text with the one in the report, so for the argument "rel" the game
    /// must report the full path below dir.
    /// </summary>
    private static async Task<string?> UsesFolder(string dir, Dictionary<string, string?>? environment, string expected, string? dataDirArgument = null)
    {
        string[] extra = dataDirArgument is null ? ["--autoplay"] : ["--autoplay", "--data-dir", dataDirArgument];
        var (run, report) = await Play(dir, environment, extra, frames: 4000);
        if (run is null) return "the game hung";
        if (run.ExitCode != 0) return $"exit code {run.ExitCode}: {run.Error.Trim()}";
        string? used = report.GetProperty("dataDirectory").GetString();
        if (used != expected) return $"used the data folder {used ?? "none"}, expected {expected}";
        // At level 0 a missing save would look the same as a correct one, so the run has to win at
        // least once before the file is judged.
        if (report.GetProperty("levelIndex").GetInt32() < 1) return "no level was won, so no save was tried";
        var held = SavedStore.Read(Path.Combine(expected, PreferenceStore.FileName), out string? problem);
        if (held is null) return problem;
        return held.TryGetValue("CurrentLevelIndex", out var level) && level.Int == report.GetProperty("levelIndex").GetInt32()
            ? null : "the save does not hold the level the run reached";
    }

    /// <summary>
    /// Play is called for its exit code and error output alone; a refused start is not expected to
    /// leave a report.
    /// </summary>
    private static async Task<string?> RefusedAsBadArgument(string dir, string dataDirectory)
    {
        var (run, _) = await Play(dir, null, ["--data-dir", dataDirectory]);
        if (run is null) return "the game hung";
        if (run.ExitCode != 2) return $"exit code {run.ExitCode}, not 2";
        return run.Error.StartsWith("tumblefen: --data-dir", StringComparison.Ordinal) ? null : "no clear message: " + run.Error.Trim();
    }

    // The report is written after the exit save has been handed over; the file must hold the level the report shows.
    private static async Task<string?> ExitSaveIsWhole(string dir)
    {
        string data = Path.Combine(dir, "data");
        // Five runs, of 1700, 3200, 4700, 6200 and 7700 frames, share one data folder, so each
        // later run starts from the save the one before it left and exits at another point of
        // play.
        for (int frames = 1700; frames <= 7700; frames += 1500)
        {
            var (run, report) = await Play(dir, null, ["--autoplay", "--data-dir", data], frames);
            if (run is null) return "the game hung";
            if (run.ExitCode != 0) return $"exit code {run.ExitCode}: {run.Error.Trim()}";
            var held = SavedStore.Read(Path.Combine(data, PreferenceStore.FileName), out string? problem);
            if (held is null) return problem;
            int shown = report.GetProperty("levelIndex").GetInt32();
            // A save without the key counts as level 0, which agrees with a report that shows no
            // progress yet.
            int saved = held.TryGetValue("CurrentLevelIndex", out var level) ? level.Int : 0;
            if (saved != shown) return $"after {frames} frames the report shows level {shown} but the save holds {saved}";
        }
        return null;
    }

    // A disk of 64 KiB of our own, read-only or filled up; it needs the right to mount, which a machine may not give.
    private static async Task<string?> OnSmallDisk(string dir, bool readOnly, List<string> skipped)
    {
        string disk = Path.Combine(dir, "disk");
        Directory.CreateDirectory(disk);
        string name = readOnly ? "read-only disk" : "full disk";
        if (!await Mount(disk, readOnly ? "ro,size=64k" : "size=64k"))
        {
            // The skip is listed in the campaign's detail, so a machine without the right to mount
            // shows what was not tried instead of passing it.
            skipped.Add(name + " (no tmpfs can be mounted here)");
            return Skipped;
        }
        try
        {
            if (!readOnly)
            {
                try
                {
                    // The filler is 1 MiB, sixteen times the 64 KiB disk, so the write runs out of
                    // space and leaves no room for a save.
                    await File.WriteAllBytesAsync(Path.Combine(disk, "filler"), new byte[1 << 20]);
                }
                catch (IOException)
                {
                    // Full: as intended.
                }
            }
            // The report goes to dir, outside the small disk, so it can be written although the
            // save cannot.
            var (run, report) = await Play(dir, null, ["--autoplay", "--data-dir", disk], frames: 4000);
            if (run is null) return "the game hung";
            if (run.ExitCode != 0) return $"exit code {run.ExitCode}: {run.Error.Trim()}";
            int told = run.Error.Split('\n').Count(line => line.Contains("Could not save preferences", StringComparison.Ordinal));
            if (told != 1) return $"the failed save was reported {told} times: {run.Error.Trim()}";
            if (report.GetProperty("wins").GetInt32() < 1) return "no level was won, so no save was tried";
            return null;
        }
        finally
        {
            // Runs on each way out of the block, a failure included, because a disk still mounted
            // would stand in the way when the suite deletes its folder.
            await Run("umount", disk);
        }
    }

    private static async Task<bool> Mount(string at, string options) => await Run("mount", "-t", "tmpfs", "-o", options, "tmpfs", at) == 0;

    /// <summary>
    /// Gives the program's exit code, or -1 when it cannot be started at all, which Mount takes as
    /// a refusal like any other code but 0.
    /// </summary>
    private static async Task<int> Run(string program, params string[] arguments)
    {
        try
        {
            var info = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true };
            // Passed one by one, a path with spaces stays a single argument.
            foreach (string a in arguments) info.ArgumentList.Add(a);
            using var process = Process.Start(info)!;
            await process.WaitForExitAsync();
            return process.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return -1;
        }
    }
}
