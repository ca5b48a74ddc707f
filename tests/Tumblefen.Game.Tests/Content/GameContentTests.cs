using Tumblefen.Engine.Core;
using Tumblefen.Game.Audio;
using Tumblefen.Game.Content.Course;
using Tumblefen.Game.Content.Scenes;
using Tumblefen.Game.Framework;
using Tumblefen.Game.Game;
using Tumblefen.Game.Gameplay;
using Tumblefen.Game.Scenes;

namespace Tumblefen.Game.Tests.Content;

/// <summary>The game as it ships: its four scenes come up, a level is built and played, and a restart brings a new level.</summary>
public sealed class GameContentTests : IDisposable
{
    private readonly TestHost _test = new();

    public GameContentTests() => SoundController.ResetForTests();

    public void Dispose()
    {
        SoundController.ResetForTests();
        _test.Dispose();
    }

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
    public void Course_UsesEveryProp()
    {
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

        for (int frame = 0; frame < 6000 && game.ReadStatus().Wins == 0; frame++) _test.Host.RunFrame();
        // After the result has been on screen a moment, the player taps on and the next level loads.
        for (int frame = 0; frame < 600 && SceneHandler.GetInstance!.GetLoadedLevelIndex == 0; frame++) _test.Host.RunFrame();

        var status = game.ReadStatus();
        Assert.True(status.Wins == 1, status.ToString());
        Assert.Equal(1, AppData.CurrentLevelIndex);
        Assert.Equal(1, SceneHandler.GetInstance!.GetLoadedLevelIndex);
        Assert.Equal(0, _test.Log.ErrorCount);
    }
}
