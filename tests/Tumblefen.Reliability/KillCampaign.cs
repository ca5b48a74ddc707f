using System.Diagnostics;
using System.Text.Json;
using Tumblefen.Engine.Preferences;

namespace Tumblefen.Reliability;

/// <summary>
/// Kills the built-in player's run with SIGKILL at random moments, again and again on the same data folder, and after
/// each kill checks that the save loads without a word of complaint and that progress (the level) never went back.
/// </summary>
internal static class KillCampaign
{
    public static async Task<CampaignResult> RunAsync(string root, int seed, int kills, int chains)
    {
        var result = new CampaignResult("kills");
        int perChain = (kills + chains - 1) / chains;
        int insideSaves = 0;
        var reached = new List<int>();
        var tasks = Enumerable.Range(0, chains).Select(chain => Task.Run(async () =>
        {
            var random = new Random(seed + chain);
            string directory = Path.Combine(root, "chain-" + chain);
            string data = Path.Combine(directory, "data");
            Directory.CreateDirectory(data);
            string save = Path.Combine(data, PreferenceStore.FileName);
            int level = 0;
            for (int kill = 0; kill < perChain; kill++)
            {
                string name = $"chain {chain}, kill {kill}";
                // Some kills land in the start-up and its first saves, most in the middle of play.
                int delay = random.Next(4) == 0 ? random.Next(20, 400) : random.Next(400, 2500);
                using (Process game = GameProcess.Start(["--headless", "--autoplay", "--data-dir", data], directory))
                {
                    var drainOut = game.StandardOutput.ReadToEndAsync();
                    var drainError = game.StandardError.ReadToEndAsync();
                    await Task.Delay(delay);
                    if (game.HasExited)
                    {
                        result.Fail(name, $"the game ended by itself (exit {game.ExitCode}): {(await drainError).Trim()}");
                        return;
                    }
                    game.Kill();
                    await game.WaitForExitAsync();
                    await Task.WhenAll(drainOut, drainError);
                }
                if (Directory.GetFiles(data, PreferenceStore.FileName + ".tmp-*").Length > 0) Interlocked.Increment(ref insideSaves);

                string? why = Check(save, ref level);
                if (why is null) result.Pass();
                else result.Fail(name + $" after {delay} ms", why);
            }
            // Otherwise nothing was ever saved, and "never went back" would prove nothing.
            if (level == 0) result.Fail($"chain {chain}", "no progress was saved in all its runs");
            lock (reached) reached.Add(level);
        })).ToList();
        await Task.WhenAll(tasks);
        reached.Sort();
        result.Detail = $"{insideSaves} kills landed between a save's temporary file and its rename; the chains reached levels {string.Join(", ", reached)}";
        return result;
    }

    private static string? Check(string save, ref int level)
    {
        if (File.Exists(save))
        {
            try
            {
                using var document = JsonDocument.Parse(File.ReadAllBytes(save));
            }
            catch (JsonException e)
            {
                return "the save is not whole JSON: " + e.Message;
            }
        }
        var held = SavedStore.Read(save, out string? problem);
        if (held is null) return problem;
        // Coins are no measure: the built-in player spends them in the shop.
        int nowLevel = held.TryGetValue("CurrentLevelIndex", out var l) ? l.Int : 0;
        if (nowLevel < level) return $"progress went back from level {level} to {nowLevel}";
        level = nowLevel;
        return null;
    }
}
