/*
 * Checks how the UI manager turns game events into panels, buttons and labels: the timed finish
 * sequence, restarts, level and coin texts, the loading panel, and letting go of events when
 * destroyed. The nested Ui fixture boots small game scenes and builds the manager with plain
 * objects in a callback. Tests then drive the current GameManager or the manager itself, let time
 * pass in frames, and read the objects back. HandlerTargets looks into event fields by reflection
 * to see who is subscribed.
 */
using Tumblefen.Engine.Core;
using Tumblefen.Engine.Interface;
using Tumblefen.Engine.Scenes;
using Tumblefen.Game.Framework;
using Tumblefen.Game.Game;
using Tumblefen.Game.Shop;
using Tumblefen.Game.Tests.Scenes;
using Tumblefen.Game.Ui;

namespace Tumblefen.Game.Tests.Ui;

public sealed class UiManagerTests
{
    /// <summary>The game's scenes in miniature with a UI manager whose panels and texts are plain objects and labels.</summary>
    private sealed class Ui : IDisposable
    {
        public Ui()
        {
            // Build runs while the scenes boot, so Manager and GameOverPanel are filled in by the
            // time the constructor returns.
            Scenes = new GameScenes(ui: Build);
            Scenes.Boot().Settle();
        }

        public GameScenes Scenes { get; }

        public UiManager Manager { get; private set; } = null!;

        public SceneObject GameOverPanel { get; private set; } = null!;

        /// <summary>
        /// Looked up on each use, since a restart replaces the game manager.
        /// </summary>
        public GameManager Game => DependencyManager.GetGameManagerInstance!;

        public ShopManager Wallet => DependencyManager.GetDependency<ShopManager>()!;

        /// <summary>
        /// Counts 60 frames to the second: 0.45 s is 27 frames and 0.1 s is 6. Rounding keeps a
        /// product just under a whole number from losing a frame.
        /// </summary>
        public void Seconds(float seconds) => Scenes.Host.Frames((int)MathF.Round(seconds * 60f));

        private void Build(Scene scene)
        {
            var root = scene.CreateObject("Root");
            SceneObject Panel(string name) => root.CreateChild(name);
            Label Text(string name, string text)
            {
                var label = root.CreateChild(name).AddComponent<Label>();
                label.Text = text;
                return label;
            }

            // Not one of the manager's own panels: it reacts through its own component, and so
            // shows whether game states are relayed to such listeners.
            GameOverPanel = Panel("GameOver");
            GameOverPanel.AddComponent<ActivatePanelOnStateChange>().activatePanelOnState = GameState.GameOver;
            Manager = new UiManager
            {
                gameWinPanel = Panel("Win"),
                gameLosePanel = Panel("Lose"),
                nextLevelButton = Panel("Next"),
                retryLevelButton = Panel("Retry"),
                loadingPanel = Panel("Loading"),
                finishUiHolder = Panel("Finish"),
                inGameLevelTxt = Text("Level", "Level <r>?</r>"),
                levelPassedTxt = Text("Passed", "Next: <r>?</r>"),
                coinsUI = Text("Coins", "?"),
                coinsEachLevel = Text("Count", "?"),
            };
            // Attached last, with its references already set, so that it never runs with empty
            // fields. The question marks in the labels show whether the manager has written to
            // them yet.
            scene.CreateObject("UiManager").AddComponent(Manager);
        }

        public void Dispose() => Scenes.Dispose();
    }

    [Fact]
    public void FinishPanel_OpensHalfASecondAfterTheFinish_CountsUpOverASecond_AndShowsTheButtonsThreeSecondsLater()
    {
        using var ui = new Ui();
        ui.Game.StartGame();
        ui.Game.AddCoins(7);
        ui.Game.WinGame();
        var m = ui.Manager;

        // The checks fall on both sides of each moment, in seconds after the finish: 0.45 closed,
        // 0.55 open, 1.05 counting, 1.6 counted, 3.45 without buttons, 3.55 with them.
        ui.Seconds(0.45f);
        Assert.False(m.finishUiHolder!.ActiveSelf);
        Assert.Equal("?", m.coinsEachLevel!.Text);
        ui.Seconds(0.1f);
        Assert.True(m.finishUiHolder.ActiveSelf);
        Assert.False(m.nextLevelButton!.ActiveSelf);
        Assert.False(m.retryLevelButton!.ActiveSelf);

        ui.Seconds(0.5f);
        int halfway = int.Parse(m.coinsEachLevel.Text.TrimStart('+'), System.Globalization.CultureInfo.InvariantCulture);
        // About half a second into the count the number must lie strictly between 0 and 7, which a
        // jump straight to the total would not give.
        Assert.InRange(halfway, 1, 6);
        ui.Seconds(0.55f);
        Assert.Equal("+7", m.coinsEachLevel.Text);

        ui.Seconds(1.85f);
        Assert.False(m.nextLevelButton.ActiveSelf);
        ui.Seconds(0.1f);
        Assert.True(m.retryLevelButton.ActiveSelf);
        Assert.True(m.nextLevelButton.ActiveSelf);
    }

    [Fact]
    public void Restart_WithinHalfASecondOfTheFinish_CancelsTheFinishPanel()
    {
        using var ui = new Ui();
        ui.Game.LoseGame();
        // The restart comes before the half second is up, and the full second after it passes the
        // moment the panel would have opened.
        ui.Seconds(0.2f);

        ui.Manager.RequestGameRestart();
        ui.Scenes.Settle();
        ui.Seconds(1f);

        Assert.False(ui.Manager.finishUiHolder!.ActiveSelf);
        Assert.Equal(GameState.Intro, ui.Game.CurrentGameState);
    }

    [Theory]
    [InlineData(true, "Next: 6")]
    [InlineData(false, "Next: 5")]
    public void EndOfGameText_ShowsTheLevelToPlayNext_AndTheOutcomePicksThePanel(bool win, string expected)
    {
        using var ui = new Ui();
        // Set after the interface has been built, so the text has to be refreshed by hand. The
        // index counts from zero: 4 is shown as level 5, a win announces 6 and a loss 5 again.
        AppData.CurrentLevelIndex = 4;
        ui.Manager.UpdateInGameLevelText();
        Assert.Equal("Level <r>5</r>", ui.Manager.inGameLevelTxt!.Text);
        // DisplayText leaves out the tags that Text keeps.
        Assert.Equal("Level 5", ui.Manager.inGameLevelTxt.DisplayText);

        if (win) ui.Game.WinGame();
        else ui.Game.LoseGame();

        Assert.Equal(expected, ui.Manager.levelPassedTxt!.DisplayText);
        Assert.Equal(win, ui.Manager.gameWinPanel!.ActiveSelf);
        Assert.Equal(!win, ui.Manager.gameLosePanel!.ActiveSelf);
    }

    // The interface lives on while each restart brings a new game manager: it must follow the new one.
    [Fact]
    public void EveryNewGameManager_IsFollowed_ItsStatesRelayedAndItsCoinsCounted()
    {
        using var ui = new Ui();
        var first = ui.Game;
        Assert.False(ui.GameOverPanel.ActiveSelf);
        ui.Manager.RequestGameRestart();
        ui.Scenes.Settle();
        var second = ui.Game;
        // Without a really new manager the checks below would prove nothing about following it.
        Assert.NotSame(first, second);

        second.AddCoins(3);
        Assert.Equal("3", ui.Manager.coinsUI!.Text);
        second.StartGame();
        second.LoseGame();
        Assert.True(ui.GameOverPanel.ActiveSelf);
        Assert.True(ui.Manager.gameLosePanel!.ActiveSelf);
        ui.Seconds(0.6f);
        Assert.True(ui.Manager.finishUiHolder!.ActiveSelf);

        // The counter shows the total on every push, also an unchanged one.
        ui.Manager.coinsUI.Text = "stale";
        // The total is still 3, so only a push that also writes unchanged values replaces the
        // stale text.
        ui.Wallet.UpdateCoinCount();
        Assert.Equal("3", ui.Manager.coinsUI.Text);
    }

    [Fact]
    public void LoadingPanel_ShowsWhileScenesLoad()
    {
        using var ui = new Ui();
        Assert.False(ui.Manager.loadingPanel!.ActiveSelf);

        ui.Manager.RequestGameRestart();
        // One frame only: Settle would run on until the load is over and miss the panel.
        ui.Scenes.Host.Frames(1);
        Assert.True(ui.Manager.loadingPanel.ActiveSelf);
        ui.Scenes.Settle();
        Assert.False(ui.Manager.loadingPanel.ActiveSelf);
    }

    // Unloading the interface while the game runs on: nothing of the UI manager may stay on the game's events.
    [Fact]
    public void DestroyedUiManager_LeavesTheGameManagersAndTheSceneHandlersEvents()
    {
        using var ui = new Ui();
        var manager = ui.Manager;
        var game = ui.Game;

        // Shows that the search does find a subscribed manager; otherwise the DoesNotContain
        // checks below could pass by finding nothing.
        Assert.Contains(manager, HandlerTargets(game));

        ui.Scenes.Handler.ToggleUiScene();
        ui.Scenes.Host.Frames(2);
        Assert.True(manager.IsDestroyed);

        Assert.DoesNotContain(manager, HandlerTargets(game));
        Assert.DoesNotContain(manager, HandlerTargets(ui.Scenes.Handler));
        // Raises the events a leftover handler would answer, then waits past the half-second delay
        // of the finish panel, so that a late failure would reach the log too.
        game.AddCoins(2);
        game.WinGame();
        ui.Seconds(1f);
        Assert.Equal(0, ui.Scenes.Host.Log.ErrorCount);
    }

    /// <summary>Whom the events of <paramref name="owner"/> (and its coin count) would call: the targets of every handler.</summary>
    private static List<object?> HandlerTargets(object owner)
    {
        var targets = new List<object?>();
        const System.Reflection.BindingFlags Fields = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public;
        // An event declared in the plain way is stored in a private delegate field, so reading the
        // fields reaches the subscribers. One without subscribers is null and is passed over.
        foreach (var field in owner.GetType().GetFields(Fields))
        {
            object? value = field.GetValue(owner);
            // An observable value is no delegate itself; its handlers sit in its own field, found
            // by name, so renaming that field breaks this lookup.
            if (value is ObservableValue<int> observable) value = observable.GetType().GetField("onValueChanged", Fields)!.GetValue(observable);
            if (value is Delegate handlers) targets.AddRange(handlers.GetInvocationList().Select(d => d.Target));
        }
        return targets;
    }
}
