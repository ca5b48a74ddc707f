using Tumblefen.Engine.Core;
using Tumblefen.Game.Framework;

namespace Tumblefen.Game.Devtools;

/// <summary>The developer panel's coin and data buttons.</summary>
public sealed class PreferencesControl : Behaviour
{
    /// <summary>Credits coins through the game manager to the wallet.</summary>
    public void AddCoins(int amount) => DependencyManager.GetGameManagerInstance?.AddCoins(amount);

    /// <summary>Spends coins from the wallet when it has that many; nothing happens otherwise.</summary>
    public void RemoveCoins(int amount) => DependencyManager.GetGameManagerInstance?.dShopManager?.UseCoins(amount);

    /// <summary>Deletes every entry of the preference store.</summary>
    public void ResetPreferences() => Host.Preferences.DeleteAll();
}
