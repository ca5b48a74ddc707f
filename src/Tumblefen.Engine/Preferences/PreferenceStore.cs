using System.Diagnostics.CodeAnalysis;
using System.Runtime.InteropServices;
using Tumblefen.Engine.Diagnostics;

namespace Tumblefen.Engine.Preferences;

/// <summary>
/// Typed key-value preferences (32-bit int, 32-bit float, string) kept in memory and saved to one JSON
/// file. Setters change memory only; the file is written by <see cref="SaveIfDirty"/> on a background writer, or by
/// <see cref="Save"/> and <see cref="Flush"/>, which wait for it. Every write goes to a new file beside the old one that
/// is renamed over it, so a kill at any moment leaves either the old or the new file whole. Reads never touch the disk.
/// Main thread only (the writer thread is the store's own business).
/// </summary>
/// <remarks>
/// A store without a file (<see cref="FilePath"/> null) keeps its values for the run and saves nothing: the game plays
/// on when no data folder can be used.
/// </remarks>
public sealed partial class PreferenceStore : IDisposable
{
    /// <summary>Name of the preferences file inside the data folder.</summary>
    public const string FileName = "preferences.json";

    private readonly Dictionary<string, PreferenceEntry> _entries = new(StringComparer.Ordinal);
    private readonly EngineLog _log;
    private readonly TimeProvider _time;

    // Counts changes; the file on disk holds the values as they were at _savedVersion.
    private long _version;
    private long _savedVersion;

    /// <summary>
    /// Loads <paramref name="filePath"/> if it exists. A file that cannot be read or understood is set aside under a new
    /// name, a message says where, and the store starts with what could be kept of it. Never throws for the file's state
    /// or content. A null path makes a store that saves nothing.
    /// </summary>
    public PreferenceStore(string? filePath, EngineLog log)
        : this(filePath, log, TimeProvider.System)
    {
    }

    /// <param name="time">Clock for the names of set-aside files and the pause before a failed save is retried.</param>
    internal PreferenceStore(string? filePath, EngineLog log, TimeProvider time)
    {
        if (filePath is not null) ArgumentException.ThrowIfNullOrEmpty(filePath);
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(time);
        FilePath = filePath is null ? null : Path.GetFullPath(filePath);
        _log = log;
        _time = time;
        if (FilePath is not null)
        {
            _temporaryPath = FilePath + TemporarySuffix + Guid.NewGuid().ToString("N");
            Load();
        }
    }

    /// <summary>Absolute path of the preferences file; null when the store saves nothing.</summary>
    public string? FilePath { get; }

    /// <summary>True while some change is not yet known to be on disk (a save handed to the writer counts once it has finished).</summary>
    public bool IsDirty => _version != _savedVersion;

    /// <summary>
    /// The data folder: <paramref name="commandLineDataDir"/> if given, else <c>$XDG_DATA_HOME/tumblefen</c>,
    /// else <c>~/.local/share/tumblefen</c>. Always an absolute path, or null when there is none: the convention
    /// ignores a relative <c>XDG_DATA_HOME</c>, and a home folder that is unset or relative names no place at all
    /// (resolving it against the current directory would put the save wherever the game happened to be started).
    /// </summary>
    public static string? ResolveDataDirectory(string? commandLineDataDir) =>
        ResolveDataDirectory(
            commandLineDataDir,
            Environment.GetEnvironmentVariable("XDG_DATA_HOME"),
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    internal static string? ResolveDataDirectory(string? commandLineDataDir, string? xdgDataHome, string? userProfile)
    {
        if (!string.IsNullOrEmpty(commandLineDataDir))
        {
            return Path.GetFullPath(commandLineDataDir);
        }
        if (!string.IsNullOrEmpty(xdgDataHome) && Path.IsPathFullyQualified(xdgDataHome))
        {
            return Path.Combine(Path.GetFullPath(xdgDataHome), "tumblefen");
        }
        if (!string.IsNullOrEmpty(userProfile) && Path.IsPathFullyQualified(userProfile))
        {
            return Path.Combine(Path.GetFullPath(userProfile), ".local", "share", "tumblefen");
        }
        return null;
    }

    /// <summary>
    /// Makes sure <paramref name="directory"/> is a folder, creating it and its missing parents (each flushed to disk, so
    /// that a power cut cannot take the new folder away again). Never throws for the file system's state.
    /// </summary>
    /// <param name="problem">Why the folder cannot be used, as a clause: "it is a file, not a folder", or the system's reason.</param>
    public static bool TryCreateDirectory(string directory, [NotNullWhen(false)] out string? problem)
    {
        ArgumentException.ThrowIfNullOrEmpty(directory);
        try
        {
            if (Path.Exists(directory) && !Directory.Exists(directory))
            {
                problem = "it is a file, not a folder";
                return false;
            }
            PreferenceFileWriter.CreateDirectoryDurably(Path.GetFullPath(directory));
            problem = null;
            return true;
        }
        catch (Exception e) when (PreferenceFileWriter.IsFileSystemFailure(e) || e is ArgumentException)
        {
            problem = e.Message;
            return false;
        }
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
            _version++;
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
        _version++;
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
        _version++;
    }
}
