using Tumblefen.Engine.Hosting;
using Tumblefen.Engine.Preferences;

namespace Tumblefen.Game.Game;

/// <summary>
/// The game's persisted values, read from and written to the preference store on every access (no copy is kept).
/// The store is the current host's; it saves itself at the end of a frame that changed it, gathering quick changes (coin
/// after coin) over its save interval; <see cref="SaveSoon"/> asks for the changes to go without waiting.
/// </summary>
public static class AppData
{
    /// <summary>The values changed so far go to disk at the end of this frame, without waiting for the save interval: the end
    /// of a level and a purchase call it.</summary>
    public static void SaveSoon() => Store.SaveSoon();

    private static PreferenceStore Store =>
        GameHost.Current?.Preferences ?? throw new InvalidOperationException("No game host is running.");

    /// <summary>The audio switch: 0 off, anything else on. Default 1.</summary>
    public static float Sound
    {
        get => Store.GetFloat("Sound", 1f);
        set => Store.SetFloat("Sound", value);
    }

    /// <summary>The coin total; negative values are stored as 0, and a negative one found in the save reads as 0.</summary>
    public static int CurrentMoney
    {
        get => Math.Max(Store.GetInt("CurrentMoney", 0), 0);
        set => Store.SetInt("CurrentMoney", Math.Max(value, 0));
    }

    /// <summary>The selected skin's index in the catalogue, stored as it is.</summary>
    public static int SelectedCharacterSkinID
    {
        get => Store.GetInt("CharacterSkinID", 0);
        set => Store.SetInt("CharacterSkinID", value);
    }

    /// <summary>The 0-based level to play; negative values are stored as 0, and a negative one found in the save reads as 0.</summary>
    public static int CurrentLevelIndex
    {
        get => Math.Max(Store.GetInt("CurrentLevelIndex", 0), 0);
        set => Store.SetInt("CurrentLevelIndex", Math.Max(value, 0));
    }

    /// <summary>The selected environment's index in the scene definition's list; negative values are stored as 0, and read as 0.</summary>
    public static int SelectedEnvironmentIndex
    {
        get => Math.Max(Store.GetInt("SelectedEnvironment", 0), 0);
        set => Store.SetInt("SelectedEnvironment", Math.Max(value, 0));
    }

    /// <summary>True once the player has made the first-level jump the hint teaches; the hint never shows again. Default false.</summary>
    public static bool FirstJumpHintDone
    {
        get => Store.GetInt("FirstJumpHintDone", 0) != 0;
        set => Store.SetInt("FirstJumpHintDone", value ? 1 : 0);
    }
}
