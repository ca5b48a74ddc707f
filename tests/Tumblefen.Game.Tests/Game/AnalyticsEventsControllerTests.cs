/*
 * Checks which events AnalyticsEventsController sends to the analytics SDK when levels start, are
 * won or are lost. The nested Game boots a small set of scenes with the controller in the
 * interface scene and RecordingAnalytics as the SDK. The tests then drive the GameManager and
 * compare the recorded strings. Levels are reported by number, which is the stored index plus one.
 */
using Tumblefen.Engine.Analytics;
using Tumblefen.Engine.Core;
using Tumblefen.Game.Framework;
using Tumblefen.Game.Game;
using Tumblefen.Game.Shop;
using Tumblefen.Game.Tests.Scenes;

namespace Tumblefen.Game.Tests.Game;

public sealed class AnalyticsEventsControllerTests
{
    [Fact]
    public void Win_ReportsTheLoadedLevel_AndTheCoinsBeforeTheBonus()
    {
        using var game = new Game();
        game.Manager.StartGame();
        game.Wallet.AddCoins(7);
        // The win multiplies the 7 coins to 21, but the event has to carry the 7.
        game.Wallet.onWinCoinMultiplier = 3;

        game.Manager.WinGame();

        // The win has already stored level index 1 and the bonus has made the level's coins 21: neither is reported.
        Assert.Equal(["started 1", "finished True 7 1 none"], game.Events);
        Assert.Equal(1, AppData.CurrentLevelIndex);
        Assert.Equal(21, game.Wallet.GetCoinsCollected);
    }

    [Fact]
    public void Loss_AndASecondStart_AreReportedAsTheyCome()
    {
        // Index 4 is reported as level 5.
        using var game = new Game(levelIndex: 4);
        game.Manager.StartGame();
        game.Wallet.AddCoins(2);
        game.Manager.StartGame();

        game.Manager.LoseGame();
        // A repeated start is reported again, but this repeated loss is not: a single finish is
        // expected.
        game.Manager.LoseGame();

        Assert.Equal(["started 5", "started 5", "finished False 2 5 none"], game.Events);
    }

    [Fact]
    public void NextLevel_IsReportedFromTheNewGameManager_Only()
    {
        using var game = new Game();
        var first = game.Manager;
        first.StartGame();
        first.WinGame();

        // After the win this leads to the next level and a new GameManager. The controller has to
        // follow it, which the two events for level 2 show.
        first.RestartGame();
        game.Scenes.Settle();
        Assert.NotSame(first, game.Manager);
        game.Manager.StartGame();
        game.Manager.LoseGame();

        // The events of level 2 appear once each, so the controller is attached to the new manager
        // a single time.
        Assert.Equal(["started 1", "finished True 0 1 none", "started 2", "finished False 0 2 none"], game.Events);
    }

    [Fact]
    public void DestroyedController_LeavesTheGameManagersEvents()
    {
        using var game = new Game();

        game.Controller.Destroy();
        // The frame lets the destruction take effect before the manager raises its events.
        game.Scenes.Host.Frames(1);
        game.Manager.StartGame();
        game.Manager.WinGame();

        Assert.Empty(game.Events);
    }

    /// <summary>The game's scenes in miniature with the controller in the interface scene and a recording SDK.</summary>
    private sealed class Game : IDisposable
    {
        private readonly RecordingAnalytics _sdk = new();

        public Game(int levelIndex = 0)
        {
            Scenes = new GameScenes(ui: scene => scene.CreateObject("Analytics").AddComponent<AnalyticsEventsController>());
            // The SDK and the level index are set before Boot, because booting loads the level.
            // The index needs the host created above, since AppData uses the store of the current
            // host.
            Scenes.Host.Host.Analytics = _sdk;
            AppData.CurrentLevelIndex = levelIndex;
            Scenes.Boot().Settle();
        }

        public GameScenes Scenes { get; }

        public List<string> Events => _sdk.Events;

        /// <summary>
        /// Asked for anew at each use, because a restart replaces the manager. A test that needs
        /// the old one must keep its own reference.
        /// </summary>
        public GameManager Manager => Scenes.Manager!;

        public ShopManager Wallet => DependencyManager.GetDependency<ShopManager>()!;

        public AnalyticsEventsController Controller
        {
            get
            {
                // Searches the root objects of the interface scene. Roots without the component
                // give null and are skipped, and First throws if none has it.
                var roots = new List<SceneObject>();
                Scenes.Scene("UI").GetRootObjects(roots);
                return roots.Select(r => r.GetComponent<AnalyticsEventsController>()).First(c => c is not null)!;
            }
        }

        public void Dispose() => Scenes.Dispose();
    }

    private sealed class RecordingAnalytics : IAnalyticsSdk
    {
        public List<string> Events { get; } = new();

        public void LevelStarted(string levelNumber) => Events.Add($"started {levelNumber}");

        /// <summary>
        /// The score prints without decimals when it is whole, such as "7". Missing properties are
        /// written as "none", otherwise their count is written.
        /// </summary>
        public void LevelFinished(bool completed, float score, string levelNumber, IReadOnlyDictionary<string, object>? properties) =>
            Events.Add($"finished {completed} {score} {levelNumber} {(properties is null ? "none" : properties.Count)}");
    }
}
