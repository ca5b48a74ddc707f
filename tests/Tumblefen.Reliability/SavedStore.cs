using Tumblefen.Engine.Diagnostics;
using Tumblefen.Engine.Preferences;

namespace Tumblefen.Reliability;

/// <summary>Reads a save the way the next start will, and says what it holds.</summary>
internal static class SavedStore
{
    /// <summary>The followed keys' entries, or null with <paramref name="problem"/> when loading it needed any message.</summary>
    public static Dictionary<string, SavedValue>? Read(string filePath, out string? problem)
    {
        var log = new EngineLog { Echo = false };
        var store = new PreferenceStore(filePath, log);
        if (log.Entries.Count > 0)
        {
            problem = "the save left behind does not load cleanly: " + log.Entries[0].Message;
            return null;
        }
        problem = null;
        var held = new Dictionary<string, SavedValue>(StringComparer.Ordinal);
        foreach (string key in SaveExpectation.Keys)
        {
            if (!store.HasKey(key)) continue;
            // Two different defaults tell a value of the asked type from a default.
            int i = store.GetInt(key, 1);
            if (i == store.GetInt(key, 2)) held[key] = SavedValue.OfInt(i);
            float f = store.GetFloat(key, 1f);
            if (BitConverter.SingleToInt32Bits(f) == BitConverter.SingleToInt32Bits(store.GetFloat(key, 2f))) held[key] = SavedValue.OfFloat(f);
            string s = store.GetString(key, "a");
            if (s == store.GetString(key, "b")) held[key] = SavedValue.OfString(s);
        }
        return held;
    }
}
