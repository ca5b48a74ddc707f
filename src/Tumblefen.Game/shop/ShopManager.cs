using Tumblefen.Engine.Core;
using Tumblefen.Game.Framework;
using Tumblefen.Game.Game;
using Tumblefen.Game.Scenes;

namespace Tumblefen.Game.Shop;

/// <summary>
/// The coin wallet. It keeps the persisted total (every credit and purchase changes it at once, so coins picked up in a
/// lost level stay) apart from the coins credited since the last completed scene loading, the level's score, which the
/// finish multiplier multiplies when a game's finish ends. After every change of the total it pushes the total into the
/// game manager's coin count, which the counter shows.
/// </summary>
public sealed class ShopManager : ServiceDependencyBehaviour, ILateStart
{
    /// <summary>
    /// Multiplier of the level's coins when a game's finish ends; the finish wall writes it when its first block is hit.
    /// Back to 1 whenever a game manager is assigned.
    /// </summary>
    public int onWinCoinMultiplier = 1;

    // Coins credited since the last completed loading, bonus included; not clamped, so a negative credit can take it below 0.
    private int coinsCollected;

    // Everything this wallet has subscribed to, so that it leaves all of it when it goes. The handler on an earlier game
    // manager stays there (it goes with that manager) unless the wallet goes first.
    private readonly List<GameManager> _finishSources = new();
    private SceneHandler? _loadingSource;

    /// <summary>The persisted total.</summary>
    public int GetTotalCoins => AppData.CurrentMoney;

    /// <summary>Coins credited since the last completed scene loading, bonus included.</summary>
    public int GetCoinsCollected => coinsCollected;

    /// <summary>Coins credited by positive amounts over this wallet's life, bonuses included (for run reports).</summary>
    public int CoinsEarned { get; private set; }

    /// <summary>Finish bonuses that added coins, over this wallet's life (for run reports).</summary>
    public int BonusesPaid { get; private set; }

    /// <summary>
    /// Credits coins to the total and to the level's coins, then pushes the total. The sign is not tested: a negative amount
    /// lowers both, but the stored total stops at 0.
    /// </summary>
    public void AddCoins(int coinAmount)
    {
        // Summed wide: a credit past the 32-bit range would wrap negative and the total be stored as 0.
        AppData.CurrentMoney = (int)Math.Clamp((long)AppData.CurrentMoney + coinAmount, int.MinValue, int.MaxValue);
        coinsCollected += coinAmount;
        if (coinAmount > 0) CoinsEarned += coinAmount;
        UpdateCoinCount();
    }

    /// <summary>
    /// Spends <paramref name="coinAmount"/> when the total covers it (an equal amount does): the total drops, then
    /// <paramref name="onSuccess"/> runs, then the total is pushed. Otherwise only <paramref name="onFail"/> runs. The level's
    /// coins never change.
    /// </summary>
    public void UseCoins(int coinAmount, Action? onSuccess = null, Action? onFail = null)
    {
        if (AppData.CurrentMoney >= coinAmount)
        {
            AppData.CurrentMoney -= coinAmount;
            // A purchase is saved at the end of this frame.
            AppData.SaveSoon();
            onSuccess?.Invoke();
            UpdateCoinCount();
        }
        else
        {
            onFail?.Invoke();
        }
    }

    /// <summary>Pushes the persisted total into the game manager's coin count; its listeners hear it even when it is unchanged.</summary>
    public void UpdateCoinCount()
    {
        if (dGameManager.IsAlive()) dGameManager.currentCoinCount *= AppData.CurrentMoney;
    }

    /// <summary>Sets the persisted total to 0; the level's coins and the counter stay until the next push.</summary>
    public void ResetCollectedCoins() => AppData.CurrentMoney = 0;

    /// <summary>Shows the persisted total from the start, and zeroes the level's coins whenever a loading completes.</summary>
    public void LateStart()
    {
        UpdateCoinCount();
        var handler = SceneHandler.GetInstance;
        if (handler is null || _loadingSource == handler) return;
        _loadingSource?.OnLoadingFinished -= ResetLevelCoins;
        handler.OnLoadingFinished += ResetLevelCoins;
        _loadingSource = handler;
    }

    protected override void OnReassignedGameManager()
    {
        _finishSources.RemoveAll(static manager => !manager.IsAlive());
        if (dGameManager is { } manager)
        {
            manager.OnGameFinishEnded += OnWinCoinMultiply;
            _finishSources.Add(manager);
        }
        onWinCoinMultiplier = 1;
    }

    protected override void OnDestroy()
    {
        foreach (var manager in _finishSources) manager.OnGameFinishEnded -= OnWinCoinMultiply;
        _finishSources.Clear();
        _loadingSource?.OnLoadingFinished -= ResetLevelCoins;
        _loadingSource = null;
    }

    // The product is a 32-bit one, made a single-precision float and rounded to the nearest integer, ties to even: exact
    // below 2^24, the nearest float's integer above. Each raise pays once, from the level's coins of that moment; the
    // multiplier is not reset here.
    private void OnWinCoinMultiply()
    {
        int extra = onWinCoinMultiplier - 1;
        if (extra < 1) return;
        float product = unchecked(extra * coinsCollected);
        int bonus = (int)MathF.Round(product, MidpointRounding.ToEven);
        if (bonus > 0) BonusesPaid++;
        AddCoins(bonus);
    }

    private void ResetLevelCoins() => coinsCollected = 0;
}
