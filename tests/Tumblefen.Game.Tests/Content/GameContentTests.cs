/*
 * Runs the whole installed game on a TestHost and checks what a player would meet: startup, the
 * first tap, the interface, a win and the reports that follow it. Tests that need the game call
 * Boot, then drive it frame by frame with simulated taps or with the autoplay option. Results are
 * read back through DependencyManager, AppData, SceneHandler, the game's status and the host's
 * log. The dependency lookups are static and find their objects only once Boot has brought the
 * scenes up.
 */
using Tumblefen.Engine.Analytics;
using Tumblefen.Engine.Android;
using Tumblefen.Engine.Core;
using Tumblefen.Engine.Interface;
using Tumblefen.Game.Audio;
using Tumblefen.Game.Content.Course;
using Tumblefen.Game.Content.Scenes;
using Tumblefen.Game.Framework;
using Tumblefen.Game.Game;
using Tumblefen.Game.Gameplay;
using Tumblefen.Game.Scenes;
using Tumblefen.Game.Ui;

namespace Tumblefen.Game.Tests.Content;

/// <summary>The game as it ships: its four scenes come up, a level is built and played, and a restart brings a new level.</summary>
public sealed class GameContentTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no test sees the host of another.
    /// </summary>
    private readonly TestHost _test = new();

    public void Dispose() => _test.Dispose();

    /// <summary>
    /// Install comes first because it sets the game up on the host; only then can the first scene
    /// be booted by name. Settle lets loading finish, and the two frames after it let the scenes
    /// take their first steps before a test looks at them.
    /// </summary>
    private TumblefenGame Boot(GameOptions? options = null)
    {
        var game = TumblefenGame.Install(_test.Host, options);
        _test.Boot(TumblefenGame.FirstSceneName);
        _test.Settle();
        _test.Frames(2);
        return game;
    }

    [Fact]
    public void Startup_LoadsTheFourScenes_AndFinishesLoading()
    {
        var game = Boot();

        Assert.Equal([SceneNames.BootLoader, SceneNames.Gameplay, SceneNames.Meadow, SceneNames.Interface], _test.SceneNames());
        Assert.Equal(SceneNames.Meadow, _test.Host.Scenes.ActiveScene?.Name);
        var status = game.ReadStatus();
        Assert.False(status.Loading);
        Assert.Equal("Intro", status.GameState);
        Assert.Equal(0, _test.Log.ErrorCount);
        Assert.Equal(0, _test.Log.WarningCount);
    }

    [Fact]
    public void Level_IsBuiltHidden_ThenShownAtTheCharacterWhenPlayStarts()
    {
        Boot();
        var generator = DependencyManager.GetDependency<LevelGenerator>()!;
        var player = DependencyManager.GetDependency<PlayerController>()!;

        // The plan for level index 0 gives the number of ordinary platforms. The one extra entry
        // is the finish piece, which has to be the last in the list.
        Assert.Equal(CoursePlans.Standard().StageFor(0)!.amountOfPlatforms + 1, generator.generatedPlatformList.Count);
        Assert.Equal(CoursePieces.Finish.Name, generator.generatedPlatformList[^1].SceneObject.Name);
        Assert.False(generator.parentTransform!.SceneObject.ActiveSelf);

        _test.Host.Pointer.SimulateTap();
        _test.Frames(3);

        Assert.Equal(GameState.InGame, DependencyManager.GetGameManagerInstance!.CurrentGameState);
        Assert.True(generator.parentTransform.SceneObject.ActiveSelf);
        Assert.Equal(player.Transform.Position.X, generator.parentTransform.startPoint!.Position.X, 0.6f);
        // The tap that starts the level does not also jump.
        Assert.Equal(0, player.jumpCount);
    }

    [Fact]
    public void Interface_TakesItsPresses_TheSoundSwitchNeverStartsTheLevel_AndNothingUnderTheLoadingPanelIsPressed()
    {
        Boot();
        var ui = DependencyManager.GetDependency<UiManager>()!;

        // This point lies on the sound switch: the tap sets Sound to 0 and must not also count as
        // the tap that leaves Intro.
        _test.Host.Pointer.SimulateTap(new System.Numerics.Vector2(104f, 244f));
        _test.Frames(3);
        Assert.Equal(0f, AppData.Sound);
        Assert.Equal(GameState.Intro, DependencyManager.GetGameManagerInstance!.CurrentGameState);

        var start = _test.Host.Scenes.GetSceneByName(SceneNames.Interface)!.FindRoot("Hud")!.GetComponentInChildren<Button>(includeInactive: true)!;
        Assert.Equal("StartControl", start.SceneObject.Name);
        int starts = 0;
        start.OnClick += () => starts++;
        ui.RequestGameRestart();
        // The panel need not appear in the very frame of the request, so up to ten frames are
        // allowed. Stopping at the first frame that shows it leaves loading still under way for
        // the tap below.
        for (int i = 0; i < 10 && !ui.loadingPanel!.ActiveSelf; i++) _test.Frames(1);
        Assert.True(ui.loadingPanel!.ActiveSelf);
        _test.Host.Pointer.SimulateTap(new System.Numerics.Vector2(540f, 1100f));
        _test.Frames(1);
        // The interface captures the tap while the panel is up. The checks after Settle show that
        // it was not kept for later either, as a start or as a jump.
        Assert.True(_test.Host.Pointer.IsCapturedByInterface);
        _test.Settle();
        Assert.Equal(0, starts);
        _test.Frames(3);
        Assert.Equal(GameState.Intro, DependencyManager.GetGameManagerInstance!.CurrentGameState);
        Assert.Equal(0, DependencyManager.GetDependency<PlayerController>()!.jumpCount);
    }

    [Fact]
    public void Course_UsesEveryProp()
    {
        // The pieces are instantiated in a bare scene of a second host, so only their own
        // components are collected, without those of the running game.
        using var scratch = new TestHost();
        var kinds = new HashSet<Type>();
        scratch.Scene("Pieces", scene =>
        {
            var root = scene.CreateObject("Root");
            foreach (var piece in CoursePieces.RandomPieces) piece.Instantiate(root.Transform);
        }).Boot("Pieces");
        var all = new List<Behaviour>();
        scratch.Host.Scenes.GetSceneAt(0).GetRoot(0).GetComponentsInChildren(all, includeInactive: true);
        foreach (var b in all) kinds.Add(b.GetType());

        foreach (var prop in new[] { typeof(BridgeScript), typeof(ToiletElevatorScript), typeof(ToiletEscalator), typeof(PlumberHeadScript),
                     typeof(RotationPlubmerScript), typeof(BrushRotator), typeof(AxisSpin), typeof(VirtualParent), typeof(ParentToFollow) })
        {
            Assert.Contains(prop, kinds);
        }
    }

    [Fact]
    public void BuiltInPlayer_WinsTheFirstLevel_AndGoesOnToTheNext()
    {
        var game = Boot(new GameOptions { Autoplay = true });

        // The limit of 6000 frames ends the loop when no win comes, and the assertions below then
        // fail instead of the test hanging.
        for (int frame = 0; frame < 6000 && game.ReadStatus().Wins == 0; frame++) _test.Host.RunFrame();
        // After the result has been on screen a moment, the player taps on and the next level loads.
        for (int frame = 0; frame < 600 && SceneHandler.GetInstance!.GetLoadedLevelIndex == 0; frame++) _test.Host.RunFrame();

        var status = game.ReadStatus();
        Assert.True(status.Wins == 1, status.ToString());
        Assert.Equal(1, AppData.CurrentLevelIndex);
        Assert.Equal(1, SceneHandler.GetInstance!.GetLoadedLevelIndex);
        Assert.Equal(0, _test.Log.ErrorCount);
    }

    [Fact]
    public void PlayedLevel_IsReportedToAnalytics_AndItsJumpsAndWinVibrate()
    {
        var device = new AndroidDeviceStandIn();
        var played = new List<Vibration>();
        device.Vibrated += played.Add;
        // The bridge is set before Boot, so the game already has it when its scenes come up.
        _test.Host.JavaBridge = device;
        var game = Boot(new GameOptions { Autoplay = true });
        var jumps = 0;
        // The player exists only after Boot, so the counter is attached here, before the frames
        // that play the level.
        DependencyManager.GetDependency<PlayerController>()!.OnJumped += () => jumps++;

        for (int frame = 0; frame < 6000 && game.ReadStatus().Wins == 0; frame++) _test.Host.RunFrame();

        Assert.Equal(1, game.ReadStatus().Wins);
        string[] lines = File.ReadAllLines(Path.Combine(_test.Host.Options.DataDirectory!, JsonLinesAnalytics.FileName));
        // One level gives two lines, its start and its end. Level index 0 is reported as level
        // "1".
        Assert.Equal(2, lines.Length);
        Assert.Contains("\"level_started\",\"parameters\":{\"level\":\"1\"}", lines[0], StringComparison.Ordinal);
        Assert.Contains("\"completed\":true", lines[1], StringComparison.Ordinal);
        Assert.True(jumps > 0);
        // Each jump has to match one (25, 50) vibration, and the win adds a different one, (50,
        // 60), which must come last.
        Assert.Equal(jumps, played.Count(v => v == new Vibration(25, 50)));
        Assert.Equal(new Vibration(50, 60), played[^1]);
    }

    [Fact]
    public void FailingJavaBridge_IsLogged_AndTheJumpStillCounts()
    {
        // Created as an old phone, it later claims effects it never handed out: the one-shot call meets a null class.
        var device = new AndroidDeviceStandIn(apiLevel: 21);
        _test.Host.JavaBridge = device;
        Boot();
        device.ApiLevel = 30;
        var player = DependencyManager.GetDependency<PlayerController>()!;

        // The first tap only starts the level and the second one jumps, which is why a single jump
        // and a single haptic error are expected.
        _test.Host.Pointer.SimulateTap();
        _test.Frames(3);
        _test.Host.Pointer.SimulateTap();
        _test.Frames(3);

        Assert.Equal(1, player.jumpCount);
        Assert.Equal(1, _test.ErrorsContaining("haptic feedback"));
        Assert.Equal(1, _test.Log.ErrorCount);
    }
}
