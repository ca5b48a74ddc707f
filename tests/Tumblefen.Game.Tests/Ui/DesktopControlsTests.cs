using System.Numerics;
using Tumblefen.Engine.Input;
using Tumblefen.Game.Framework;
using Tumblefen.Game.Game;
using Tumblefen.Game.Gameplay;
using Tumblefen.Game.Ui;

namespace Tumblefen.Game.Tests.Ui;

/// <summary>The shipped game's keys: the pause and its overlay, Enter for a panel's main button, R for another try, and the first level's hint.</summary>
public sealed class DesktopControlsTests : IDisposable
{
    private readonly TestHost _test = new();

    public void Dispose() => _test.Dispose();

    private TumblefenGame Boot()
    {
        var game = TumblefenGame.Install(_test.Host);
        _test.Boot(TumblefenGame.FirstSceneName);
        _test.Settle();
        _test.Frames(2);
        return game;
    }

    private static GameState State => DependencyManager.GetGameManagerInstance!.CurrentGameState;

    [Fact]
    public void Escape_PausesEverything_TheOverlayShows_AndEscapeGoesOn()
    {
        Boot();
        _test.Host.Keyboard.SimulatePress(Key.Enter);
        _test.Frames(30);
        Assert.Equal(GameState.InGame, State);
        var player = DependencyManager.GetDependency<PlayerController>()!;
        var menu = _test.Find<PauseMenu>()!;

        _test.Host.Keyboard.SimulatePress(Key.Escape);
        _test.Frames(2);
        var where = player.Transform.Position;
        var turn = player.Transform.Rotation;
        _test.Host.Pointer.SimulateTap(new Vector2(540f, 1700f));
        _test.Frames(120);

        Assert.True(_test.Host.IsPaused);
        Assert.True(menu.overlay!.ActiveInHierarchy);
        Assert.Equal(where, player.Transform.Position);
        Assert.Equal(turn, player.Transform.Rotation);
        Assert.Equal(GameState.InGame, State);

        _test.Host.Keyboard.SimulatePress(Key.Escape);
        _test.Frames(30);

        Assert.False(_test.Host.IsPaused);
        Assert.False(menu.overlay.ActiveInHierarchy);
        Assert.NotEqual(where, player.Transform.Position);
        Assert.Equal(1, _test.Host.PauseCount);
    }

    [Fact]
    public void TheOverlay_SwitchesTheSound_AndQuits()
    {
        Boot();
        var menu = _test.Find<PauseMenu>()!;
        _test.Host.Keyboard.SimulatePress(Key.P);
        _test.Frames(2);

        menu.ToggleSound();
        Assert.Equal(0f, AppData.Sound);
        Assert.Equal("SOUND: OFF", menu.soundLabel!.Text);
        menu.Quit();

        Assert.True(_test.Host.QuitRequested);
    }

    [Fact]
    public void Enter_StartsTheLevel_AndRetriesAfterALoss_AsDoesR()
    {
        Boot();
        _test.Host.Keyboard.SimulatePress(Key.Enter);
        _test.Frames(3);
        Assert.Equal(GameState.InGame, State);

        DependencyManager.GetGameManagerInstance!.LoseGame();
        int level = AppData.CurrentLevelIndex;
        var ui = _test.Find<UiManager>()!;
        for (int i = 0; i < 600 && !ui.retryLevelButton!.ActiveInHierarchy; i++) _test.Frames(1);
        Assert.True(ui.retryLevelButton!.ActiveInHierarchy);

        _test.Host.Keyboard.SimulatePress(Key.R);
        _test.Settle(600);
        _test.Frames(5);

        Assert.Equal(GameState.Intro, State);
        Assert.Equal(level, AppData.CurrentLevelIndex);
    }

    [Fact]
    public void TheFirstLevelHint_ShowsInPlay_UntilAJumpReachesALaterPiece_AndNeverAgain()
    {
        Boot();
        var hint = _test.Find<FirstLevelHint>()!;
        Assert.False(hint.bubble!.SceneObject.ActiveSelf);

        _test.Host.Pointer.SimulateTap();
        _test.Frames(10);
        Assert.True(hint.bubble.SceneObject.ActiveSelf);

        // Jumping now and then, the character soon lands on the next piece.
        for (int i = 0; i < 1200 && !AppData.FirstJumpHintDone && State == GameState.InGame; i++)
        {
            if (i % 25 == 0) _test.Host.Pointer.SimulateTap();
            _test.Frames(1);
        }

        Assert.True(AppData.FirstJumpHintDone);
        _test.Frames(2);
        Assert.False(hint.bubble.SceneObject.ActiveSelf);
    }
}
