/*
 * Tests the coin wallet, ShopManager, inside the miniature game scenes, where it works with a
 * GameManager that raises the end of a level. Three amounts are followed: the persisted total in
 * AppData.CurrentMoney, the coins collected in the current level, and the count pushed to the
 * manager's currentCoinCount. The nested Game boots the scenes with a chosen total and records
 * later pushes in Heard. WinGame, LoseGame and RestartGame drive the wallet through the manager,
 * so these tests also cover how the wallet follows and leaves it.
 */
using Tumblefen.Engine.Core;
using Tumblefen.Game.Framework;
using Tumblefen.Game.Game;
using Tumblefen.Game.Shop;
using Tumblefen.Game.Tests.Scenes;

namespace Tumblefen.Game.Tests.Shop;

public sealed class ShopManagerTests
{
    [Fact]
    public void Start_PushesThePersistedTotal_WithTheMultiplierAtOne()
    {
        using var game = new Game(total: 9);

        // The first push happened during boot, before Heard began to record, so the pushed value
        // itself is read.
        Assert.Equal(9, game.Manager.currentCoinCount.value);
        Assert.Equal(9, game.Wallet.GetTotalCoins);
        Assert.Equal(0, game.Wallet.GetCoinsCollected);
        Assert.Equal(1, game.Wallet.onWinCoinMultiplier);
    }

    /// <summary>
    /// The total is held at zero but the level's coins are not: 3 - 10 leaves a total of 0 and -10
    /// collected. Adding 0 still pushes.
    /// </summary>
    [Theory]
    [InlineData(3, 4, "pushed 7", 7, 4)]
    [InlineData(3, -10, "pushed 0", 0, -10)]
    [InlineData(3, 0, "pushed 3", 3, 0)]
    public void AddCoins_CreditsTotalAndLevel_TheTotalStoppingAtZero(int total, int amount, string heard, int totalAfter, int collectedAfter)
    {
        using var game = new Game(total);

        game.Wallet.AddCoins(amount);

        Assert.Equal(heard, string.Join(", ", game.Heard));
        Assert.Equal(totalAfter, AppData.CurrentMoney);
        Assert.Equal(collectedAfter, game.Wallet.GetCoinsCollected);
    }

    /// <summary>
    /// A purchase goes through when the total is at least the amount, so 5 of 5 is spent and 5 of 4
    /// refused. A negative amount always passes and adds: 3 - (-2) = 5. The level's coins never
    /// change here.
    /// </summary>
    [Theory]
    [InlineData(5, 5, "spent, pushed 0", 0)]
    [InlineData(4, 5, "refused", 4)]
    [InlineData(3, -2, "spent, pushed 5", 5)]
    [InlineData(0, 0, "spent, pushed 0", 0)]
    public void UseCoins_SpendsWhatTheTotalCovers_CallingBackBeforeThePush(int total, int amount, string heard, int totalAfter)
    {
        using var game = new Game(total);

        game.Wallet.UseCoins(amount, () => game.Heard.Add("spent"), () => game.Heard.Add("refused"));
        // A refusal without callbacks must pass quietly; a push or a spend would alter the text
        // and the total checked below.
        game.Wallet.UseCoins(int.MaxValue);

        Assert.Equal(heard, string.Join(", ", game.Heard));
        Assert.Equal(totalAfter, AppData.CurrentMoney);
        Assert.Equal(0, game.Wallet.GetCoinsCollected);
    }

    /// <summary>
    /// The bonus is the collected coins times the multiplier less one: 7 at 3 gives 14. A
    /// multiplier of 1 or below pays nothing. Negative coins give a negative bonus, which lowers
    /// both counts, with the total held at zero, but does not count as a paid bonus.
    /// </summary>
    [Theory]
    [InlineData(3, 7, 14)]
    [InlineData(1, 7, 0)]
    [InlineData(0, 7, 0)]
    [InlineData(-4, 7, 0)]
    [InlineData(5, 0, 0)]
    [InlineData(2, -6, -6)]
    // 16777217 has no single-precision float; the nearest one is 16777216.
    [InlineData(2, 16_777_217, 16_777_216)]
    public void FinishEnded_PaysTheMultipliedLevelCoins_RoundedThroughAFloat(int multiplier, int collected, int bonus)
    {
        using var game = new Game(total: 0);
        game.Wallet.AddCoins(collected);
        int totalBefore = AppData.CurrentMoney;
        game.Wallet.onWinCoinMultiplier = multiplier;

        game.Manager.WinGame();

        Assert.Equal(Math.Max(totalBefore + bonus, 0), AppData.CurrentMoney);
        Assert.Equal(collected + bonus, game.Wallet.GetCoinsCollected);
        Assert.Equal(bonus > 0 ? 1 : 0, game.Wallet.BonusesPaid);
        Assert.Equal(multiplier, game.Wallet.onWinCoinMultiplier);
    }

    /// <summary>
    /// Losing pays as well as winning, and the first bonus is part of the base for the second: 4
    /// earns 8, then 12 earns 24.
    /// </summary>
    [Fact]
    public void FinishEnded_RaisedAgain_PaysAgainFromTheLevelCoinsOfThatMoment()
    {
        using var game = new Game(total: 0);
        game.Wallet.AddCoins(4);
        game.Wallet.onWinCoinMultiplier = 3;

        game.Manager.WinGame();
        game.Manager.LoseGame();

        // 4 -> 12 -> 36.
        Assert.Equal(36, game.Wallet.GetCoinsCollected);
        Assert.Equal(36, AppData.CurrentMoney);
        Assert.Equal(36, game.Wallet.CoinsEarned);
        Assert.Equal(2, game.Wallet.BonusesPaid);
    }

    /// <summary>
    /// The restart loads a new GameManager while the total of 5 stays. Afterwards 2 coins at
    /// multiplier 3 earn 4 more, giving 6 in the level and 5 + 6 = 11 in all, which needs the
    /// wallet to listen to the new manager.
    /// </summary>
    [Fact]
    public void Restart_ZeroesTheLevelCoinsAfterLoading_KeepsTheTotal_AndFollowsTheNewManager()
    {
        using var game = new Game(total: 0);
        game.Wallet.AddCoins(5);
        game.Wallet.onWinCoinMultiplier = 4;
        var oldManager = game.Manager;

        oldManager.RestartGame();
        game.Scenes.Settle();

        Assert.NotSame(oldManager, game.Manager);
        Assert.Equal(0, game.Wallet.GetCoinsCollected);
        Assert.Equal(5, AppData.CurrentMoney);
        Assert.Equal(1, game.Wallet.onWinCoinMultiplier);
        game.Wallet.AddCoins(2);
        game.Wallet.onWinCoinMultiplier = 3;
        game.Manager.WinGame();
        Assert.Equal(6, game.Wallet.GetCoinsCollected);
        Assert.Equal(11, AppData.CurrentMoney);
    }

    /// <summary>
    /// The reset writes the total without pushing it, so the counter goes on showing 10 until
    /// UpdateCoinCount is called.
    /// </summary>
    [Fact]
    public void ResetCollectedCoins_ZeroesTheTotalOnly_AndTheCounterWaitsForTheNextPush()
    {
        using var game = new Game(total: 8);
        game.Wallet.AddCoins(2);

        game.Wallet.ResetCollectedCoins();

        Assert.Equal(0, AppData.CurrentMoney);
        Assert.Equal(2, game.Wallet.GetCoinsCollected);
        Assert.Equal(10, game.Manager.currentCoinCount.value);
        game.Wallet.UpdateCoinCount();
        Assert.Equal("pushed 10, pushed 0", string.Join(", ", game.Heard));
    }

    [Fact]
    public void DestroyedWallet_LeavesTheManagerAndTheSceneHandler()
    {
        using var game = new Game(total: 0);
        var wallet = game.Wallet;
        wallet.AddCoins(5);
        wallet.onWinCoinMultiplier = 3;

        wallet.Destroy();
        // Gives the destruction a frame to take effect before the manager raises anything.
        game.Scenes.Host.Frames(1);
        game.Manager.WinGame();
        game.Manager.RestartGame();
        game.Scenes.Settle();

        Assert.False(wallet.IsAlive());
        // A wallet still listening would have paid 10 on the win and zeroed its level coins on the
        // restart; both stay at 5.
        Assert.Equal(5, AppData.CurrentMoney);
        Assert.Equal(5, wallet.GetCoinsCollected);
        Assert.Equal(0, game.Scenes.Host.Log.ErrorCount);
    }

    // Coins credited in play wait for the store's save interval; the end of a level and a purchase are handed to the writer
    // at the end of their frame, whatever the interval.
    [Fact]
    public void Saving_CoinsWaitForTheSaveInterval_ButTheEndOfALevelAndAPurchaseDoNot()
    {
        using var game = new Game(total: 0);
        var store = game.Scenes.Host.Host.Preferences;
        // With an interval of an hour, a true SaveIfDirty below cannot come from time running out.
        // The Save that follows clears what booting left unsaved.
        store.SaveInterval = TimeSpan.FromHours(1);
        store.Save();

        game.Wallet.AddCoins(4);
        Assert.False(store.SaveIfDirty());
        game.Manager.WinGame();
        Assert.True(store.SaveIfDirty());
        game.Wallet.AddCoins(2);
        Assert.False(store.SaveIfDirty());
        game.Wallet.UseCoins(3);
        Assert.True(store.SaveIfDirty());
        // After this last change, Flush must leave nothing unsaved.
        game.Manager.LoseGame();
        store.Flush();
        Assert.False(store.IsDirty);
    }

    /// <summary>The game's scenes in miniature, booted with a persisted total; what the coin counter hears is recorded.</summary>
    private sealed class Game : IDisposable
    {
        public Game(int total)
        {
            Scenes = new GameScenes();
            // Needs the host made by GameScenes, and has to come before Boot, because the wallet
            // reads the total when it starts.
            AppData.CurrentMoney = total;
            Scenes.Boot().Settle();
            // Subscribes after boot, so Heard leaves out the starting push. It listens to the
            // first manager only; pushes after a restart are not recorded.
            Manager.currentCoinCount += (_, now) => Heard.Add($"pushed {now}");
        }

        public GameScenes Scenes { get; }

        /// <summary>
        /// Looked up on every access, as is Manager, since a restart replaces instances. A test
        /// that needs the old one must keep its own reference.
        /// </summary>
        public ShopManager Wallet => DependencyManager.GetDependency<ShopManager>()!;

        public GameManager Manager => Scenes.Manager!;

        public List<string> Heard { get; } = new();

        public void Dispose() => Scenes.Dispose();
    }
}
