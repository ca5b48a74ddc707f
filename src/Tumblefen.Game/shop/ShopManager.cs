using Tumblefen.Engine.Core;
using Tumblefen.Game.Framework;
using Tumblefen.Game.Game;

namespace Tumblefen.Game.Shop;

/// <summary>The coin wallet: credits go to the persisted total and to the coins collected in this level.</summary>
/// <remarks>Spending, the finish multiplier and the reset of the collected coins after each loading come with the shop.</remarks>
public sealed class ShopManager : ServiceDependencyBehaviour
{
    /// <summary>Coins credited in this level; not clamped, so a negative credit can take it below 0.</summary>
    public int coinsCollected;

    /// <summary>Credits coins (a negative amount debits them; the total stops at 0) and pushes the total to the counter.</summary>
    public void AddCoins(int coinAmount)
    {
        // Summed wide: a credit past the 32-bit range would wrap negative and the total be stored as 0.
        AppData.CurrentMoney = (int)Math.Clamp((long)AppData.CurrentMoney + coinAmount, int.MinValue, int.MaxValue);
        coinsCollected += coinAmount;
        UpdateCoinCount();
    }

    /// <summary>Pushes the persisted total into the game manager's coin count; its listeners hear it even when it is unchanged.</summary>
    public void UpdateCoinCount()
    {
        if (dGameManager.IsAlive()) dGameManager.currentCoinCount *= AppData.CurrentMoney;
    }
}
