/*
 * Checks which environment scene a handler definition picks and what selecting another one does.
 * The base definition goes by the level index, while TumblefenSceneHandlerDefinition goes by the
 * selection stored in AppData. Each test sets AppData, boots a GameScenes, lets the loads settle,
 * and compares the loaded scenes, the recorded loading events and the log. AppData must be set
 * before Boot, because start-up already chooses an environment from it.
 */
using Tumblefen.Engine.Diagnostics;
using Tumblefen.Game.Game;
using Tumblefen.Game.Scenes;

namespace Tumblefen.Game.Tests.Scenes;

public sealed class SceneHandlerDefinitionTests
{
    /// <summary>
    /// The index wraps around the three environments: 3 % 3 = 0 gives Env0 again and 4 % 3 = 1
    /// gives Env1.
    /// </summary>
    [Theory]
    [InlineData(0, "Env0")]
    [InlineData(1, "Env1")]
    [InlineData(2, "Env2")]
    [InlineData(3, "Env0")]
    [InlineData(4, "Env1")]
    public void BaseDefinition_CyclesEnvironmentsWithLevelIndex(int level, string expected)
    {
        using var game = new GameScenes();
        AppData.CurrentLevelIndex = level;

        game.Boot().Settle();

        Assert.Equal([expected], LoadedEnvironments(game));
        Assert.Equal(expected, game.ActiveScene);
    }

    [Fact]
    public void BaseDefinition_SelectAndReloadEnvironment_ReloadsLevelEnvironmentWhateverTheName()
    {
        using var game = new GameScenes();
        AppData.CurrentLevelIndex = 1;
        game.Boot().Settle();
        var shown = game.Scene("Env1");
        game.Events.Clear();

        // Env2 is asked for, but the base definition keeps to level 1 and loads Env1 afresh. The
        // scene's name cannot show that, so the test compares the scene objects.
        game.Handler.SelectAndReloadEnvironment("Env2");
        game.Settle();

        Assert.Equal(["Env1"], LoadedEnvironments(game));
        Assert.NotSame(shown, game.Scene("Env1"));
        // The reload happens in the background: it raises neither the started nor the finished
        // event.
        Assert.Empty(game.Events);
    }

    [Fact]
    public void GameDefinition_ShowsStoredSelection_AndSelectingReloadsInBackground()
    {
        using var game = new GameScenes(() => new TumblefenSceneHandlerDefinition("Gameplay", "UI", GameScenes.Environments));
        // The two indices disagree on purpose: the stored selection gives Env2, where the level
        // index would have given Env1.
        AppData.SelectedEnvironmentIndex = 2;
        AppData.CurrentLevelIndex = 1;
        game.Boot().Settle();
        Assert.Equal(["Env2"], LoadedEnvironments(game));
        game.Events.Clear();

        game.Handler.SelectAndReloadEnvironment("Env1");
        game.Settle();
        Assert.Equal(1, AppData.SelectedEnvironmentIndex);
        Assert.Equal(["Env1"], LoadedEnvironments(game));
        Assert.Equal("Env1", game.ActiveScene);
        Assert.Empty(game.Events);

        // Level 2 would mean Env2 under the base rule; staying on Env1 shows that a restart
        // follows the stored selection.
        AppData.CurrentLevelIndex = 2;
        game.Handler.RestartGame();
        game.Settle();
        Assert.Equal(["Env1"], LoadedEnvironments(game));
    }

    // Selecting another environment while the start-up one is still loading: that one is unloaded once its load is done.
    [Fact]
    public void GameDefinition_SelectingDuringTheStartupLoad_LeavesOneEnvironment_AndTheStartupEventsFireOnceEach()
    {
        using var game = new GameScenes(() => new TumblefenSceneHandlerDefinition("Gameplay", "UI", GameScenes.Environments));
        game.Boot();
        // Confirms the starting point: Env0 is already in the scene list but has not finished
        // loading, so the selection below overlaps with it.
        Assert.False(game.Scene("Env0").IsLoaded);

        game.Handler.SelectAndReloadEnvironment("Env2");
        game.Settle();

        Assert.Equal(["Env2"], LoadedEnvironments(game));
        Assert.Equal("Env2", game.ActiveScene);
        Assert.Equal(["Started", "Finished:0"], game.Events);
        Assert.Equal(0, game.Host.Log.ErrorCount);
    }

    [Fact]
    public void GameDefinition_LogsErrorAndChangesNothing_WhenNameIsNotListed()
    {
        using var game = new GameScenes(() => new TumblefenSceneHandlerDefinition("Gameplay", "UI", GameScenes.Environments));
        game.Boot().Settle();
        var shown = game.Scene("Env0");

        game.Handler.SelectAndReloadEnvironment("Nope");

        Assert.Equal(1, game.Host.ErrorsContaining("Scene 'Nope' not present in scene handler definition"));
        // Checked without settling first, so a load or unload queued by mistake would still be
        // visible.
        Assert.False(game.Host.Host.Scenes.HasPendingOperations);
        Assert.Same(shown, game.Scene("Env0"));
        Assert.Equal(0, AppData.SelectedEnvironmentIndex);
    }

    [Fact]
    public void GameDefinition_StoresFirstPosition_WhenNameIsListedTwice()
    {
        using var game = new GameScenes(() => new TumblefenSceneHandlerDefinition("Gameplay", "UI", ["Env0", "Env1", "Env1"]));
        game.Boot().Settle();

        // "Env1" sits at positions 1 and 2, and the first is stored. The index is written during
        // the call, so no settling is needed.
        game.Handler.SelectAndReloadEnvironment("Env1");

        Assert.Equal(1, AppData.SelectedEnvironmentIndex);
    }

    [Fact]
    public void GameDefinition_FallsBackToFirstEnvironmentWithWarning_WhenSelectionIsBeyondList()
    {
        using var game = new GameScenes(() => new TumblefenSceneHandlerDefinition("Gameplay", "UI", GameScenes.Environments));
        // Only positions 0 to 2 exist. Start-up warns once, shows Env0 and also sets the stored
        // index back to 0.
        AppData.SelectedEnvironmentIndex = 7;

        game.Boot().Settle();

        Assert.Equal(["Env0"], LoadedEnvironments(game));
        Assert.Equal(1, game.Host.Log.WarningCount);
        Assert.Equal(0, game.Host.Log.ErrorCount);
        Assert.Equal(0, AppData.SelectedEnvironmentIndex);
    }

    [Fact]
    public void Definition_SkipsEnvironmentWithWarning_WhenListIsEmpty()
    {
        using var game = new GameScenes(() => new SceneHandler.BaseSceneHandlerDefinition("Gameplay", "UI", []));

        game.Boot().Settle();

        // Gameplay and the interface still load; only the environment step is left out.
        Assert.Equal(["_BootLoader", "Gameplay", "UI"], game.SceneNames());
        Assert.Contains(game.Host.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("no environment scenes", StringComparison.Ordinal));
        Assert.Equal(0, game.Host.Log.ErrorCount);
    }

    [Fact]
    public void ToggleUiScene_UnloadsThenLoadsAgain()
    {
        using var game = new GameScenes().Boot().Settle();
        game.Events.Clear();

        // The first toggle only unloads, which raises no loading events; the second loads the
        // scene again and raises both.
        game.Handler.ToggleUiScene();
        game.Settle();
        Assert.False(SceneHandler.IsSceneLoaded("UI"));
        Assert.Empty(game.Events);

        game.Handler.ToggleUiScene();
        game.Settle();
        Assert.True(SceneHandler.IsSceneLoaded("UI"));
        Assert.Equal(["Started", "Finished:0"], game.Events);
    }

    /// <summary>
    /// Keeps the scene list's order and each match, so comparing with a one-item array also proves
    /// that no second environment was left loaded.
    /// </summary>
    private static string[] LoadedEnvironments(GameScenes game) =>
        game.SceneNames().Where(GameScenes.Environments.Contains).ToArray();
}
