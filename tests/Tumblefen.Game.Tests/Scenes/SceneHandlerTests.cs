/*
 * Checks the scene handler's start-up, restart, lookup, load and unload against the small scene
 * set of GameScenes. Boot leaves the loads in progress and Settle lets them finish, so tests that
 * look at the middle of a load check between the two. Events holds what the recorders heard:
 * "Started" when loading begins, and "Finished" with the recorded level index when it ends. Many
 * tests clear it after start-up so that only their own loads count.
 */
using Tumblefen.Engine.Diagnostics;
using Tumblefen.Engine.Scenes;
using Tumblefen.Game.Framework;
using Tumblefen.Game.Game;
using Tumblefen.Game.Scenes;
using Tumblefen.Game.Shop;

namespace Tumblefen.Game.Tests.Scenes;

public sealed class SceneHandlerTests
{
    [Fact]
    public void Startup_LoadsGameplayEnvironmentAndUi_AndRecordsLevelWhenLoadingFinishes()
    {
        using var game = new GameScenes();
        // With three environments, level 4 gives 4 % 3 = 1, hence Env1 below.
        AppData.CurrentLevelIndex = 4;

        game.Boot();

        Assert.Equal(["_BootLoader", "Gameplay", "Env1", "UI"], game.SceneNames());
        Assert.Equal(["Started"], game.Events);
        // Still 0 although the level is 4, because the index is recorded only when loading
        // finishes.
        Assert.Equal(0, game.Handler.GetLoadedLevelIndex);

        // The flag drops once the loaded scenes have had their first frame.
        game.Host.Frames(1);
        Assert.Equal(["Started"], game.Events);
        game.Host.Frames(1);
        Assert.Equal(["Started", "Finished:4"], game.Events);

        game.Settle();
        // The first frame's environment reload finds the environment it wants still loading and lets that load finish,
        // so the flag rises and drops once.
        Assert.Equal(["Started", "Finished:4"], game.Events);
        Assert.Equal(["_BootLoader", "Gameplay", "Env1", "UI"], game.SceneNames());
        Assert.Equal("Env1", game.ActiveScene);
        Assert.Equal(0, game.Host.Log.ErrorCount);

        var manager = game.Manager!;
        Assert.Equal(GameState.Intro, manager.CurrentGameState);
        Assert.Same(DependencyManager.GetDependency<ShopManager>(), manager.dShopManager);
        Assert.NotNull(manager.dBaseLevelManager);

        // Changing the level afterwards must not alter the index recorded for the level that is
        // loaded.
        AppData.CurrentLevelIndex = 5;
        Assert.Equal(4, game.Handler.GetLoadedLevelIndex);
    }

    [Fact]
    public void Restart_ReloadsGameplayAndEnvironment_KeepsBootloaderAndUi_AndCallsEarlySubscribersTwice()
    {
        using var game = new GameScenes().Boot().Settle();
        // The scene objects are held because a reloaded scene has the same name as the old one;
        // only identity tells kept from replaced.
        var kept = new[] { game.Scene("_BootLoader"), game.Scene("UI") };
        var reloaded = new[] { game.Scene("Gameplay"), game.Scene("Env0") };
        var oldManager = game.Manager!;
        var wallet = DependencyManager.GetDependency<ShopManager>()!;
        int early = 0;
        // Subscribed before the restart, so it is called both when the gameplay load completes and
        // when the loading flag drops.
        game.Handler.OnLoadingFinished += () => early++;
        game.Events.Clear();

        oldManager.RestartGame();
        game.Settle();

        // The kept scenes move to the front, since the reloaded ones are added at the end of the
        // list.
        Assert.Equal(["_BootLoader", "UI", "Gameplay", "Env0"], game.SceneNames());
        Assert.All(kept, scene => Assert.Same(scene, game.Scene(scene.Name)));
        Assert.All(reloaded, scene => Assert.NotSame(scene, game.Scene(scene.Name)));
        // The recorder subscribed early too: the gameplay load's completion calls it, then the flag's drop.
        Assert.Equal(["Started", "Finished:0", "Finished:0"], game.Events);
        Assert.Equal(2, early);
        Assert.Equal("Env0", game.ActiveScene);

        var newManager = game.Manager!;
        Assert.NotSame(oldManager, newManager);
        // The wallet lives in the interface scene and survives the restart, so it has to be
        // pointed at the new manager.
        Assert.Same(newManager, wallet.gameManager);
        Assert.Same(newManager, DependencyManager.GetGameManagerInstance);
    }

    /// <summary>
    /// Containment takes the first hit in scene list order: "a" occurs in "_BootLoader", which
    /// comes before "Gameplay". Case counts, so "ui" does not find "UI".
    /// </summary>
    [Theory]
    [InlineData("Env0", false, "Env0")]
    [InlineData("Env", false, null)]
    [InlineData("Env", true, "Env0")]
    [InlineData("a", true, "_BootLoader")]
    [InlineData("ui", true, null)]
    [InlineData("", true, null)]
    public void TryGetScene_FindsFirstLoadedMatch_ByExactNameOrContainment(string name, bool includeSimilar, string? expected)
    {
        using var game = new GameScenes().Boot().Settle();
        int failed = 0;

        bool found = SceneHandler.TryGetScene(name, out var scene, includeSimilar, () => failed++);

        Assert.Equal(expected is not null, found);
        Assert.Equal(expected, scene?.Name);
        // The failure callback runs once on a miss and not at all on a hit.
        Assert.Equal(found ? 0 : 1, failed);
        Assert.Equal(found, SceneHandler.IsSceneLoaded(name, includeSimilar));
    }

    [Fact]
    public void TryGetScene_FromList_TakesSceneListOrder()
    {
        using var game = new GameScenes().Boot().Settle();

        // "UI" is named first, yet Gameplay is returned because it comes earlier among the loaded
        // scenes.
        Assert.True(SceneHandler.TryGetScene(["UI", "Gameplay"], out var scene));
        Assert.Equal("Gameplay", scene.Name);
        Assert.False(SceneHandler.TryGetScene(["Nope"], out _));
        Assert.Same(scene, SceneHandler.GetSceneByName("Gameplay"));
    }

    [Fact]
    public void LoadScene_DoesNothing_WhenSceneOfThatNameIsPresent()
    {
        using var game = new GameScenes().Boot().Settle();
        var ui = game.Scene("UI");
        game.Events.Clear();
        bool called = false;

        SceneHandler.LoadScene("UI", onLoadComplete: () => called = true);
        game.Settle();

        // A load that is skipped does not run its completion callback, so a caller cannot rely on
        // it when the scene may already be present.
        Assert.False(called);
        Assert.Empty(game.Events);
        Assert.Same(ui, game.Scene("UI"));
    }

    [Fact]
    public void LoadScene_MarksSceneActiveBeforeCallback_AndOverlappingAwaitedLoadsRaiseEventsOnce()
    {
        using var game = new GameScenes().Boot().Settle();
        game.Events.Clear();
        string? activeInCallback = null;

        // Reading the active scene inside the callback shows that the scene is made active before
        // the callback runs, not after.
        SceneHandler.LoadScene("Extra", markActive: true, onLoadComplete: () => activeInCallback = game.ActiveScene);
        // Starts while "Extra" is still loading; the two share one loading period, so there is one
        // start and one finish.
        SceneHandler.LoadScene("Other");
        game.Settle();

        Assert.Equal("Extra", activeInCallback);
        Assert.Equal(["Started", "Finished:0"], game.Events);
    }

    [Fact]
    public void LoadScene_RaisesNoEvents_WhenNotAwaited()
    {
        using var game = new GameScenes().Boot().Settle();
        game.Events.Clear();
        bool called = false;

        // Without awaiting, the load stays out of the loading flag, but its callback still runs.
        SceneHandler.LoadScene("Extra", awaited: false, onLoadComplete: () => called = true);
        game.Settle();

        Assert.True(called);
        Assert.Empty(game.Events);
        Assert.True(SceneHandler.IsSceneLoaded("Extra"));
    }

    [Fact]
    public void LoadScene_LogsErrorAndRaisesNoLoadingEvents_WhenSceneIsUnknown()
    {
        using var game = new GameScenes().Boot().Settle();
        game.Events.Clear();
        bool completed = false;

        SceneHandler.LoadScene("Missing", onLoadComplete: () => completed = true);
        game.Settle();

        Assert.Empty(game.Events);
        Assert.False(completed);
        // The failed load must not leave the flag raised, or the handler would seem to be loading
        // with nothing left to finish.
        Assert.False(game.Handler.IsLoading);
        Assert.Equal(1, game.Host.ErrorsContaining("Scene 'Missing' could not be loaded"));

        // A later good load raises both events again, showing that the failure left no loading
        // state behind.
        SceneHandler.LoadScene("Extra");
        game.Settle();
        Assert.Equal(["Started", "Finished:0"], game.Events);
    }

    [Fact]
    public void LoadScene_OfAnUnknownScene_DuringAnAwaitedLoad_LeavesTheFlagToThatLoad()
    {
        using var game = new GameScenes().Boot().Settle();
        game.Events.Clear();

        SceneHandler.LoadScene("Extra");
        SceneHandler.LoadScene("Missing");
        // The failed request must not drop the flag that "Extra" raised and still needs.
        Assert.True(game.Handler.IsLoading);
        game.Settle();

        Assert.Equal(["Started", "Finished:0"], game.Events);
    }

    /// <summary>
    /// The strict setting is the one that matches by containment: "Env" unloads Env0 when it is
    /// true and nothing when it is false, where the whole name is required.
    /// </summary>
    [Theory]
    [InlineData("Env", true, "Env0")]
    [InlineData("Env", false, null)]
    [InlineData("Env0", false, "Env0")]
    [InlineData("Nope", true, null)]
    public void UnloadScene_MatchesByContainmentWhenStrict_AndCallsBackAtOnceWhenNothingMatches(string name, bool useStrictCompare, string? unloaded)
    {
        using var game = new GameScenes().Boot().Settle();
        var before = game.SceneNames();
        int called = 0;

        SceneHandler.UnloadScene(name, useStrictCompare, () => called++);
        // Checked before settling: with no match the callback has already run, while a real unload
        // has yet to complete.
        Assert.Equal(unloaded is null ? 1 : 0, called);

        game.Settle();
        Assert.Equal(1, called);
        // When nothing was unloaded the filter removes no name, so the list must be unchanged.
        Assert.Equal(before.Where(n => n != unloaded), game.SceneNames());
    }

    [Fact]
    public void SecondHandler_LogsErrorAndIsDestroyed()
    {
        using var game = new GameScenes();
        // Registered before Boot but not loaded by it, so the second handler is created only after
        // the first is in place.
        game.Host.Scene("Duplicate", scene => scene.CreateObject("SceneHandler").AddComponent<SceneHandler>());
        game.Boot().Settle();
        var first = game.Handler;

        SceneHandler.LoadScene("Duplicate");
        game.Settle();

        Assert.Equal(1, game.Host.ErrorsContaining("More than one instance of SceneManager detected!"));
        // Only the second component goes; the object it was attached to remains in its scene.
        Assert.Null(game.Scene("Duplicate").GetRoot(0).GetComponent<SceneHandler>());
        Assert.Same(first, SceneHandler.GetInstance);
    }

    [Fact]
    public void Startup_FromAnotherScene_LogsInformationAndLoadsBootloaderAdditively()
    {
        using var game = new GameScenes();

        game.Boot("Other");

        // The bootloader is added beside the scene that was started, instead of replacing it.
        Assert.Equal(["Other", "_BootLoader"], game.SceneNames());
        Assert.Contains(game.Host.Log.Entries, e => e.Level == LogLevel.Information && e.Message == "Bootloader was not loaded! loading...");

        game.Settle();
        // Start-up then adds the environment and the interface, but Gameplay is not among the
        // scenes when starting from "Other".
        Assert.Equal(["Other", "_BootLoader", "Env0", "UI"], game.SceneNames());
        Assert.Equal(["Started", "Finished:0"], game.Events);
        Assert.Equal(0, game.Host.Log.ErrorCount);
    }
}
