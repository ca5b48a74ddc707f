using Tumblefen.Game.Content.Character;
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

    /// <summary>
    /// Null when <paramref name="held"/> (what the store holds after the run) fits; otherwise why not. A start does two
    /// things of its own to the save: a skin outside the catalogue is mended to the first, and the environment follows the
    /// skin. Those two keys are judged by that rule; the others must be exactly what the mended save held.
    /// </summary>
    public string? Check(IReadOnlyDictionary<string, SavedValue> held) =>
        GameStartProblem(held, Exact, Allowed) ?? Compare(held, skipStartKeys: true);

    /// <summary>As <see cref="Check"/> for a save as loaded, before a start has done anything to it.</summary>
    public string? CheckLoaded(IReadOnlyDictionary<string, SavedValue> held) => Compare(held, skipStartKeys: false);

    private string? Compare(IReadOnlyDictionary<string, SavedValue> held, bool skipStartKeys)
    {
        foreach (string key in Keys)
        {
            if (skipStartKeys && key is "CharacterSkinID" or "SelectedEnvironment") continue;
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

    private static string? GameStartProblem(IReadOnlyDictionary<string, SavedValue> held, IReadOnlyDictionary<string, SavedValue>? exact,
        IReadOnlyDictionary<string, SavedValue[]>? allowed)
    {
        int skins = SkinCatalogue.Looks.Count;
        // What the loaded save may have said about the skin.
        var loaded = new List<SavedValue?>();
        if (exact is not null)
        {
            loaded.Add(exact.TryGetValue("CharacterSkinID", out var e) ? e : null);
        }
        else
        {
            loaded.Add(null);
            if (allowed!.TryGetValue("CharacterSkinID", out var values)) loaded.AddRange(values.Select(v => (SavedValue?)v));
        }
        SavedValue? heldSkin = held.TryGetValue("CharacterSkinID", out var h) ? h : null;
        // The game reads an int: one in the catalogue is worn and stays, one outside it is mended to 0; anything else (none,
        // another type) reads as 0, the first skin, and stays as it was.
        bool fits = loaded.Any(value => value is { Type: "int" } one
            ? Equals(heldSkin, SavedValue.OfInt(one.Int >= 0 && one.Int < skins ? one.Int : 0))
            : Equals(heldSkin, value));
        if (!fits) return $"the skin reads {heldSkin?.ToString() ?? "nothing"}, which the save did not lead to";
        int worn = heldSkin is { Type: "int" } w && w.Int >= 0 && w.Int < skins ? w.Int : 0;
        int index = Array.IndexOf(SceneNames.Environments, SkinCatalogue.Looks[worn].Environment);
        if (!held.TryGetValue("SelectedEnvironment", out SavedValue environment) || !environment.Equals(SavedValue.OfInt(index)))
            return $"the environment reads {(held.ContainsKey("SelectedEnvironment") ? environment.ToString() : "nothing")}, not the skin's world {index}";
        return null;
    }

    /// <summary>What the game shows for the store's entries: the report's view of the save.</summary>
    public static GameView View(IReadOnlyDictionary<string, SavedValue> held)
    {
        int IntOr(string key, int fallback) => held.TryGetValue(key, out var v) && v.Type == "int" ? v.Int : fallback;
        bool sound = !held.TryGetValue("Sound", out var s) || s.Type != "float" || s.Float != 0f;
        return new GameView(
            Math.Max(IntOr("CurrentLevelIndex", 0), 0),
            Math.Max(IntOr("CurrentMoney", 0), 0),
            IntOr("CharacterSkinID", 0),
            sound);
    }
}

/// <summary>The saved values as the game's report shows them (the environment follows the skin, and may still be loading).</summary>
internal readonly record struct GameView(int LevelIndex, int Coins, int Skin, bool Sound);
