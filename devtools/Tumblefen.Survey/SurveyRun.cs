/*
 * Runs the game headless over a range of levels and gathers the tries a watcher component
 * recorded. Each run makes its own temporary data folder and host, installs the game, and
 * registers a startup hook that adds the watcher and, unless the game plays itself, a simulated
 * player. It then steps frames until the range is finished or the game-time limit is reached, and
 * deletes the folder on the way out.
 */
using Tumblefen.Engine.Core;
using Tumblefen.Engine.Hosting;
using Tumblefen.Game;
using Tumblefen.Game.Content.Course;
using Tumblefen.Game.Content.Scenes;
using Tumblefen.Game.Game;

namespace Tumblefen.Survey;

/// <summary>Plays a range of levels in one headless host from a fresh data folder and returns every try the watcher saw.</summary>
internal static class SurveyRun
{
    /// <summary>Game time allowed per level before the run gives up on the range, in seconds.</summary>
    private const double SecondsPerLevel = 1500;

    public static List<AttemptRecord> Run(SurveyOptions options, int firstLevel, int lastLevel, int seed)
    {
        string dir = Directory.CreateTempSubdirectory("tumblefen-survey-").FullName;
        try
        {
            using var host = new GameHost(new HostOptions { DataDirectory = dir, EchoLog = false });
            TumblefenGame.Install(host, new GameOptions { Autoplay = options.Player == "builtin" });
            if (options.Course is { } course) host.Scenes.Register(GameplayScene.WithPlan(() => PiecePlan.For(course)));
            // Stays null until the startup hook runs, so the loop and the return both allow for
            // null.
            CourseWatcher? watcher = null;
            host.AddStartupHook(StartupTiming.AfterFirstSceneLoad, () =>
            {
                var tools = new SceneObject("Survey", host.Scenes.PersistentScene);
                watcher = tools.AddComponent<CourseWatcher>();
                watcher.triesPerLevel = options.TriesPerLevel;
                watcher.trace = options.Trace;
                // "builtin" gets no component, since Autoplay was set at install; every name but
                // "rhythm" and "builtin" gets a PersonPlayer.
                if (options.Player == "rhythm")
                {
                    var rhythm = tools.AddComponent<RhythmPlayer>();
                    rhythm.first = options.RhythmFirst;
                    rhythm.beat = options.RhythmBeat;
                    rhythm.seed = seed;
                }
                else if (options.Player != "builtin")
                {
                    var person = tools.AddComponent<PersonPlayer>();
                    person.seed = seed;
                    person.perfect = options.Player == "perfect";
                    if (options.Trace) person.Note = watcher.Note;
                }
            });
            // Must be written before Boot for play to begin at this level; for level 0 the
            // preference stays unset, as in a fresh folder.
            if (firstLevel > 0) host.Preferences.SetInt("CurrentLevelIndex", firstLevel);
            host.Boot(TumblefenGame.FirstSceneName);
            // The limit is pooled over the range: levels 10-19 share 15000 s, so a slow level can
            // use time others left.
            double limit = (lastLevel - firstLevel + 1) * SecondsPerLevel;
            while (host.Time.Elapsed < limit)
            {
                host.RunFrame();
                // Passing the last level is not enough: frames go on while the newest attempt is
                // still "unfinished", so its outcome gets recorded.
                if (AppData.CurrentLevelIndex > lastLevel && watcher is { } w && (w.Attempts.Count == 0 || w.Attempts[^1].Outcome != "unfinished")) break;
            }
            if (host.Log.ErrorCount > 0)
            {
                var first = host.Log.Entries.First(e => e.Level == Tumblefen.Engine.Diagnostics.LogLevel.Error);
                Console.Error.WriteLine($"levels {firstLevel}-{lastLevel}: {host.Log.ErrorCount} errors logged, the first: {first.Message}");
            }
            return watcher?.Attempts ?? new List<AttemptRecord>();
        }
        finally
        {
            // The host, declared inside the try, is already disposed here; an IOException leaves
            // the folder behind but keeps the result.
            try
            {
                Directory.Delete(dir, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
