/*
 * Tests GameManager by comparing the exact order of the events it raises, together with the money,
 * level index and skin it persists through AppData. The nested Level builds a small gameplay
 * scene, boots it and runs one frame; its Recorder and LateSubscriber write into one shared event
 * list, which the tests compare as text. Most tests then call the manager directly and run no
 * further frames, so they expect its events to be raised within the call.
 */
using Tumblefen.Engine.Scenes;
using Tumblefen.Game.Framework;
using Tumblefen.Game.Game;
using Tumblefen.Game.Gameplay;
using Tumblefen.Game.Shop;

namespace Tumblefen.Game.Tests.Game;

public sealed class GameManagerTests
{
    [Fact]
    public void FirstFrame_AnnouncesIntro_ThenLateStartRaisesSkinAfterEveryFirstFrameStep()
    {
        using var level = new Level();

        // LateSubscriber attaches only in its PostStart, yet hears the skin event, so the manager
        // must raise it after the PostStart of objects created later than itself. The two skin
        // entries come from one event and follow the order of subscription.
        Assert.Equal(["State:Intro@0", "Skin", "Late:Skin"], level.Events);
        Assert.Equal(GameState.Intro, level.Manager.CurrentGameState);
        Assert.Equal(GameOutcome.Undefined, level.Manager.CurrentGameOutcome);
    }

    [Theory]
    [InlineData("Start Win", "Started, State:InGame@0, State:GameOver@1, Finished:Victory@1, Congratulated, FinishEnded", 1, GameOutcome.Victory)]
    [InlineData("Win Win", "State:GameOver@1, Finished:Victory@1, Congratulated, FinishEnded, Congratulated, FinishEnded", 1, GameOutcome.Victory)]
    [InlineData("Win Lose", "State:GameOver@1, Finished:Victory@1, Congratulated, FinishEnded, Congratulated, FinishEnded", 1, GameOutcome.Victory)]
    [InlineData("Lose Win", "State:GameOver@0, Finished:Defeat@0, FinishEnded, FinishEnded", 0, GameOutcome.Defeat)]
    [InlineData("Lose Start", "State:GameOver@0, Finished:Defeat@0, FinishEnded, Started, State:InGame@0", 0, GameOutcome.Defeat)]
    [InlineData("Lose FinishEnded", "State:GameOver@0, Finished:Defeat@0, FinishEnded, FinishEnded", 0, GameOutcome.Defeat)]
    public void Finish_RaisesEventsInOrderAfterLevelAdvance(string actions, string expectedEvents, int expectedLevel, GameOutcome expectedOutcome)
    {
        using var level = new Level();
        // Drops the Intro and skin events of the first frame, so the expected text starts with the
        // first action.
        level.Events.Clear();

        foreach (string action in actions.Split(' '))
        {
            switch (action)
            {
                case "Start": level.Manager.StartGame(); break;
                case "Win": level.Manager.WinGame(); break;
                case "Lose": level.Manager.LoseGame(); break;
                case "FinishEnded": level.Manager.GameFinishEnded(); break;
            }
        }

        Assert.Equal(expectedEvents, string.Join(", ", level.Events));
        Assert.Equal(expectedLevel, AppData.CurrentLevelIndex);
        Assert.Equal(expectedOutcome, level.Manager.CurrentGameOutcome);
        // Finishing deactivates the game, so it is active only when StartGame was the last action.
        Assert.Equal(actions.EndsWith("Start", StringComparison.Ordinal), level.Manager.GameIsActive);
    }

    [Fact]
    public void AddCoins_GoesThroughWalletToPersistedTotalAndCounter()
    {
        using var level = new Level();
        var pushes = new List<(int, int)>();
        level.Manager.currentCoinCount += (o, n) => pushes.Add((o, n));

        level.Manager.AddCoins(3);
        level.Manager.AddCoins(0);
        level.Manager.AddCoins(-10);

        // The pairs are old and new persisted totals. Adding 0 still raises (3, 3), and 3 - 10 is
        // clamped to give (3, 0). The wallet's own count is not clamped: 3 + 0 - 10 = -7.
        Assert.Equal([(0, 3), (3, 3), (3, 0)], pushes);
        Assert.Equal(0, AppData.CurrentMoney);
        Assert.Equal(-7, level.Wallet.GetCoinsCollected);
    }

    [Fact]
    public void Win_AtTheLastLevelOfTheRange_StaysThere_AndCoinsStopAtTheTop()
    {
        using var level = new Level();
        AppData.CurrentLevelIndex = int.MaxValue;
        // One below the top, so adding 5 in plain int arithmetic would wrap to a negative number;
        // the total must stop at int.MaxValue. The level index starts at the top for the same
        // reason.
        AppData.CurrentMoney = int.MaxValue - 1;

        level.Manager.WinGame();
        level.Manager.AddCoins(5);

        Assert.Equal(int.MaxValue, AppData.CurrentLevelIndex);
        Assert.Equal(int.MaxValue, AppData.CurrentMoney);
    }

    [Fact]
    public void SelectSkin_StoresSkinAndRaisesEvent_EvenWhenAlreadySelected()
    {
        using var level = new Level();
        level.Events.Clear();

        level.Manager.SelectSkin(2);
        level.Manager.SelectSkin(2);

        Assert.Equal(["Skin", "Late:Skin", "Skin", "Late:Skin"], level.Events);
        Assert.Equal(2, AppData.SelectedCharacterSkinID);
    }

    /// <summary>A gameplay scene with a recorder created before the manager and a subscriber created after it, one frame in.</summary>
    private sealed class Level : IDisposable
    {
        private readonly TestHost _host = new();

        public Level()
        {
            // Creation order matters here: the Recorder comes before the manager, so it has to
            // subscribe when the manager is handed to it, and the LateSubscriber comes last to
            // test the latest subscription during start-up.
            _host.Scene("Gameplay", scene =>
            {
                scene.CreateObject("Registry").AddComponent<DependencyManager>();
                scene.CreateObject("Recorder").AddComponent<Recorder>().events = Events;
                Manager = scene.CreateObject("GameManager").AddComponent<GameManager>();
                Wallet = scene.CreateObject("Wallet").AddComponent<ShopManager>();
                scene.CreateObject("LevelManager").AddComponent<ProceduralLevelManager>();
                scene.CreateObject("LateSubscriber").AddComponent<LateSubscriber>().events = Events;
            });
            _host.Boot("Gameplay");
            // One frame completes start-up, so each test begins with the Intro events already
            // recorded.
            _host.Frames(1);
        }

        public List<string> Events { get; } = new();

        public GameManager Manager { get; private set; } = null!;

        public ShopManager Wallet { get; private set; } = null!;

        public void Dispose() => _host.Dispose();
    }

    /// <summary>
    /// Subscribes in OnReassignedGameManager because the manager doesn't exist yet when this
    /// component is created. The handlers read the events field when they run, so the list assigned
    /// after AddComponent is the one they fill.
    /// </summary>
    private sealed class Recorder : DependencyBehaviour
    {
        public List<string> events = new();

        protected override void OnReassignedGameManager()
        {
            var manager = gameManager!;
            // The level index is read inside the handler, which is what lets the tests tell
            // whether the level advanced before or after the event.
            manager.OnGameStateChanged += state => events.Add($"State:{state}@{AppData.CurrentLevelIndex}");
            manager.OnGameStarted += () => events.Add("Started");
            manager.OnGameFinished += outcome => events.Add($"Finished:{outcome}@{AppData.CurrentLevelIndex}");
            manager.OnPlayerCongratulated += () => events.Add("Congratulated");
            manager.OnGameFinishEnded += () => events.Add("FinishEnded");
            manager.OnCharacterSkinChanged += () => events.Add("Skin");
        }
    }

    private sealed class LateSubscriber : DependencyBehaviour
    {
        public List<string> events = new();

        protected override void PostStart() => gameManager!.OnCharacterSkinChanged += () => events.Add("Late:Skin");
    }
}
