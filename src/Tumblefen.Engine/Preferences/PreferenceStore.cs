using System.Runtime.InteropServices;
using Tumblefen.Engine.Diagnostics;

namespace Tumblefen.Engine.Preferences;

/// <summary>
/// Typed key-value preferences (32-bit int, 32-bit float, string) kept in memory and saved to one JSON
/// file. Setters change memory only; the file is written by <see cref="Save"/> or <see cref="SaveIfDirty"/>,
/// always by writing a new file beside it and renaming it over the old one, so a crash at any moment leaves
/// either the old or the new file whole. Reads never touch the disk. Main thread only.
/// </summary>
public sealed partial class PreferenceStore
{
    /// <summary>Name of the preferences file inside the data folder.</summary>
    public const string FileName = "preferences.json";

    private readonly Dictionary<string, PreferenceEntry> _entries = new(StringComparer.Ordinal);
    private readonly EngineLog _log;
    private readonly TimeProvider _time;

    /// <summary>
    /// Loads <paramref name="filePath"/> if it exists. A file that cannot be read or understood is set
    /// aside under a new name, an error says where, and the store starts empty. Never throws for the file's
    /// state or content.
    /// </summary>
    public PreferenceStore(string filePath, EngineLog log)
        : this(filePath, log, TimeProvider.System)
    {
    }

    /// <param name="time">Clock for the names of set-aside files.</param>
    internal PreferenceStore(string filePath, EngineLog log, TimeProvider time)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(time);
        FilePath = Path.GetFullPath(filePath);
        _log = log;
        _time = time;
        Load();
    }

    /// <summary>Absolute path of the preferences file.</summary>
    public string FilePath { get; }

    /// <summary>True while some change made since the last successful save is not yet on disk.</summary>
    public bool IsDirty { get; private set; }

    /// <summary>
    /// The data folder: <paramref name="commandLineDataDir"/> if given, else <c>$XDG_DATA_HOME/tumblefen</c>,
    /// else <c>~/.local/share/tumblefen</c>. Always an absolute path.
    /// </summary>
    public static string ResolveDataDirectory(string? commandLineDataDir) =>
        ResolveDataDirectory(
            commandLineDataDir,
            Environment.GetEnvironmentVariable("XDG_DATA_HOME"),
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    internal static string ResolveDataDirectory(string? commandLineDataDir, string? xdgDataHome, string userProfile)
    {
        if (!string.IsNullOrEmpty(commandLineDataDir))
        {
            return Path.GetFullPath(commandLineDataDir);
        }
        // The base directory convention says a relative XDG_DATA_HOME is invalid and must be ignored.
        if (!string.IsNullOrEmpty(xdgDataHome) && Path.IsPathFullyQualified(xdgDataHome))
        {
            return Path.Combine(xdgDataHome, "tumblefen");
        }
        return Path.GetFullPath(Path.Combine(userProfile, ".local", "share", "tumblefen"));
    }

    /// <returns>The int stored under <paramref name="key"/>, or <paramref name="defaultValue"/> when the key is absent or holds another type.</returns>
    public int GetInt(string key, int defaultValue = 0) =>
        _entries.TryGetValue(key, out PreferenceEntry entry) && entry.Type == PreferenceType.Int
            ? entry.IntValue
            : defaultValue;

    /// <returns>The float stored under <paramref name="key"/>, or <paramref name="defaultValue"/> when the key is absent or holds another type.</returns>
    public float GetFloat(string key, float defaultValue = 0f) =>
        _entries.TryGetValue(key, out PreferenceEntry entry) && entry.Type == PreferenceType.Float
            ? entry.FloatValue
            : defaultValue;

    /// <returns>The string stored under <paramref name="key"/>, or <paramref name="defaultValue"/> when the key is absent or holds another type.</returns>
    public string GetString(string key, string defaultValue = "") =>
        _entries.TryGetValue(key, out PreferenceEntry entry) && entry.Type == PreferenceType.String
            ? entry.StringValue!
            : defaultValue;

    /// <summary>Stores an int, replacing whatever the key held. In memory until the next save.</summary>
    public void SetInt(string key, int value) => Set(key, PreferenceEntry.FromInt(value));

    /// <summary>Stores a float, replacing whatever the key held. In memory until the next save.</summary>
    public void SetFloat(string key, float value) => Set(key, PreferenceEntry.FromFloat(value));

    /// <summary>Stores a string, replacing whatever the key held. In memory until the next save.</summary>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, PreferenceEntry.FromString(value));
    }

    /// <summary>True when the key holds a value of any type.</summary>
    public bool HasKey(string key) => _entries.ContainsKey(key);

    /// <summary>Removes the key. In memory until the next save.</summary>
    public void DeleteKey(string key)
    {
        if (_entries.Remove(key))
        {
            IsDirty = true;
        }
    }

    /// <summary>Removes every key. In memory until the next save.</summary>
    public void DeleteAll()
    {
        if (_entries.Count == 0)
        {
            return;
        }
        _entries.Clear();
        IsDirty = true;
    }

    private void Set(string key, PreferenceEntry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        ref PreferenceEntry slot = ref CollectionsMarshal.GetValueRefOrAddDefault(_entries, key, out bool existed);
        // Writing back the value already held leaves nothing to save.
        if (existed && slot.IsSameAs(entry))
        {
            return;
        }
        slot = entry;
        IsDirty = true;
    }
}
