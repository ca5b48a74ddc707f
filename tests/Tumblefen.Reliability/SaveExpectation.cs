using Tumblefen.Game.Content.Scenes;

namespace Tumblefen.Reliability;

/// <summary>
/// What a start with a given save must come to. Either the exact entries the store holds afterwards, or, where a
/// damaged file cannot be predicted exactly, for each key the values it may hold (its original one, or none).
/// </summary>
internal sealed class SaveExpectation
{
    /// <summary>The keys the suite follows: the game's five and one it does not know, which must survive too.</summary>
    public static readonly string[] Keys = ["Sound", "CurrentMoney", "CharacterSkinID", "CurrentLevelIndex", "SelectedEnvironment", "Extra"];

    /// <summary>True when nothing had to be set aside or mended: no copy of the original is kept.</summary>
    public required bool Clean { get; init; }

    /// <summary>The entries after loading, when they are known exactly.</summary>
    public IReadOnlyDictionary<string, SavedValue>? Exact { get; init; }

    /// <summary>When not exact: for each key the values it may hold; it may always hold none.</summary>
    public IReadOnlyDictionary<string, SavedValue[]>? Allowed { get; init; }

    public static SaveExpectation Defaults(bool clean = false) => new() { Clean = clean, Exact = new Dictionary<string, SavedValue>() };

    /// <summary>Null when <paramref name="held"/> (what the store holds after the run) fits; otherwise why not.</summary>
    public string? Check(IReadOnlyDictionary<string, SavedValue> held)
    {
        foreach (string key in Keys)
        {
            bool has = held.TryGetValue(key, out SavedValue value);
            if (Exact is not null)
            {
                bool expected = Exact.TryGetValue(key, out SavedValue want);
                if (has != expected || (has && !value.Equals(want)))
                    return $"\"{key}\" holds {(has ? value.ToString() : "nothing")}, expected {(expected ? want.ToString() : "nothing")}";
            }
            else if (has && !(Allowed!.TryGetValue(key, out SavedValue[]? allowed) && allowed.Contains(value)))
            {
                return $"\"{key}\" holds {value}, which is none of the values it may hold";
            }
        }
        return null;
    }

    /// <summary>What the game shows for the store's entries: the report's view of the save.</summary>
    public static GameView View(IReadOnlyDictionary<string, SavedValue> held)
    {
        int IntOr(string key, int fallback) => held.TryGetValue(key, out var v) && v.Type == "int" ? v.Int : fallback;
        bool sound = !held.TryGetValue("Sound", out var s) || s.Type != "float" || s.Float != 0f;
        int environment = Math.Max(IntOr("SelectedEnvironment", 0), 0);
        string[] environments = SceneNames.Environments;
        return new GameView(
            Math.Max(IntOr("CurrentLevelIndex", 0), 0),
            Math.Max(IntOr("CurrentMoney", 0), 0),
            IntOr("CharacterSkinID", 0),
            sound,
            environments[environment < environments.Length ? environment : 0]);
    }
}

/// <summary>The saved values as the game's report shows them.</summary>
internal readonly record struct GameView(int LevelIndex, int Coins, int Skin, bool Sound, string Environment);
