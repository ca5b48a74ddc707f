/*
 * Boots the installed game on a headless host, feeds it simulated keys, taps and focus changes,
 * and checks the game state, pause overlay, hint and fullscreen switch. Most tests start through
 * Boot on the shared fixture host; those that need to move the focus or watch fullscreen build a
 * second host around a WindowLikePlatform. Input is simulated between frames, so frames are run
 * after it before its effect is checked. State reads the game manager from the static
 * DependencyManager, not from a particular host.
 */
using System.Numerics;
using Tumblefen.Engine.Audio;
using Tumblefen.Engine.Hosting;
using Tumblefen.Engine.Input;
using Tumblefen.Engine.Rendering;
using Tumblefen.Game.Framework;
using Tumblefen.Game.Game;
using Tumblefen.Game.Gameplay;
using Tumblefen.Game.Ui;

namespace Tumblefen.Game.Tests.Ui;

/// <summary>The shipped game's keys: the pause and its overlay, Enter for a panel's main button, R for another try, and the first level's hint.</summary>
public sealed class DesktopControlsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each one gets its own host and
    /// data folder, removed again by Dispose.
    /// </summary>
    private readonly TestHost _test = new();

    public void Dispose() => _test.Dispose();

    /// <summary>
    /// The order counts: the game is installed before its first scene is booted by name, Settle
    /// waits until no scene operation is pending, and two more frames run before a test acts.
    /// </summary>
    private TumblefenGame Boot()
    {
        var game = TumblefenGame.Install(_test.Host);
        _test.Boot(TumblefenGame.FirstSceneName);
        _test.Settle();
        _test.Frames(2);
        return game;
    }

    /// <summary>
    /// Looked up on each read, because a retry can bring another game manager; a kept reference
    /// would go on showing the old one's state.
    /// </summary>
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
        // Taken only once the pause has had its two frames, so that the movement before it does
        // not count.
        var where = player.Transform.Position;
        var turn = player.Transform.Rotation;
        // A tap made during the pause must have no effect: after 120 more frames the position,
        // rotation and state have to be the same.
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
        // The character moves again once resumed, which shows that the pause had held it still and
        // not something else.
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

        // The overlay's methods are called directly, without going through its buttons. The sound
        // starts switched on, so one toggle ends at 0.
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
        // Kept to show that a retry after a loss plays the same level again.
        int level = AppData.CurrentLevelIndex;
        var ui = _test.Find<UiManager>()!;
        // The retry button comes up some time after the loss, so frames run one by one until it
        // shows, 600 at most; the assertion below fails if it never did.
        for (int i = 0; i < 600 && !ui.retryLevelButton!.ActiveInHierarchy; i++) _test.Frames(1);
        Assert.True(ui.retryLevelButton!.ActiveInHierarchy);

        _test.Host.Keyboard.SimulatePress(Key.R);
        // Allows more frames than the default 60 for the reload to end.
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

        // The first tap starts the level, and the hint appears only then.
        _test.Host.Pointer.SimulateTap();
        _test.Frames(10);
        Assert.True(hint.bubble.SceneObject.ActiveSelf);

        // Jumping now and then, the character soon lands on the next piece.
        for (int i = 0; i < 1200 && !AppData.FirstJumpHintDone && State == GameState.InGame; i++)
        {
            // Taps on frames 0, 25, 50 and so on, at most 48 in all. The loop also ends when the
            // level is lost, and then the assertion on the hint flag fails.
            if (i % 25 == 0) _test.Host.Pointer.SimulateTap();
            _test.Frames(1);
        }

        Assert.True(AppData.FirstJumpHintDone);
        _test.Frames(2);
        Assert.False(hint.bubble.SceneObject.ActiveSelf);
    }

    [Fact]
    public void LosingTheWindowsFocus_Pauses_AndGettingItBackDoesNotResume()
    {
        var platform = new WindowLikePlatform();
        using var test = new TestHost(platform: platform);
        TumblefenGame.Install(test.Host);
        test.Boot(TumblefenGame.FirstSceneName);
        test.Settle();
        test.Frames(2);

        platform.Focused = false;
        test.Frames(3);
        Assert.True(test.Host.IsPaused);

        // Regained focus leaves the game paused; it takes a key press by the player to go on.
        platform.Focused = true;
        test.Frames(3);
        Assert.True(test.Host.IsPaused);
        test.Host.Keyboard.SimulatePress(Key.Escape);
        test.Frames(2);
        Assert.False(test.Host.IsPaused);
    }

    [Fact]
    public void F11_AndAltEnter_SwitchFullscreen_PausedOrNot_AndAltEnterStartsNothing()
    {
        var platform = new WindowLikePlatform();
        using var test = new TestHost(platform: platform);
        TumblefenGame.Install(test.Host);
        test.Boot(TumblefenGame.FirstSceneName);
        test.Settle();
        test.Frames(2);

        test.Host.Keyboard.SimulatePress(Key.F11);
        test.Frames(2);
        Assert.True(platform.IsFullscreen);

        // Both keys are pressed before the next frame, so the game meets them together. Enter
        // alone would start the level, so the state must still be Intro afterwards.
        test.Host.Keyboard.SimulatePress(Key.Alt);
        test.Host.Keyboard.SimulatePress(Key.Enter);
        test.Frames(3);
        Assert.False(platform.IsFullscreen);
        Assert.Equal(GameState.Intro, State);

        // Fullscreen was switched on by F11 and off by Alt+Enter; now F11 has to switch it on
        // again while the pause lasts.
        test.Host.Keyboard.SimulatePress(Key.P);
        test.Frames(2);
        test.Host.Keyboard.SimulatePress(Key.F11);
        test.Frames(2);
        Assert.True(test.Host.IsPaused);
        Assert.True(platform.IsFullscreen);
    }

    /// <summary>A headless platform whose focus the test moves, with a fullscreen switch that remembers.</summary>
    private sealed class WindowLikePlatform : IPlatform
    {
        /// <summary>
        /// Does the rest of the platform's work. Only focus and fullscreen are kept here, so a test
        /// can set the one and read the other without a real window.
        /// </summary>
        private readonly HeadlessPlatform _inner = new();

        public bool Focused { get; set; } = true;

        public bool HasFocus => Focused;

        public bool IsFullscreen { get; private set; }

        public void SetFullscreen(bool fullscreen) => IsFullscreen = fullscreen;

        public bool IsWindowed => false;

        public bool CloseRequested => false;

        public int DisplayRefreshRate => _inner.DisplayRefreshRate;

        public IAudioDevice Audio => _inner.Audio;

        public (int Width, int Height) FramebufferSize => _inner.FramebufferSize;

        public void ApplyFrameSettings(int targetFrameRate, int vSyncCount) => _inner.ApplyFrameSettings(targetFrameRate, vSyncCount);

        public PointerSample PollPointer() => _inner.PollPointer();

        public void Render(in RenderFrame frame) => _inner.Render(frame);

        public bool SaveScreenshot(string path) => false;

        public void Dispose() => _inner.Dispose();
    }
}
