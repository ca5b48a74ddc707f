using Tumblefen.Engine.Hosting;

namespace Tumblefen.Game.Framework;

/// <summary>
/// The game's resources: assets (settings and other authored data) kept by folder name, and which of them a host has
/// loaded so far. A folder's content is installed as a loader; the first load that yields something keeps what it loaded,
/// so every later load of that folder hands out the same assets. All of it belongs to one host.
/// </summary>
public static class ResourceFolders
{
    private static readonly HostSlot<Table> Tables = new("resource folders");

    /// <summary>Installs the content of <paramref name="folder"/> for <paramref name="host"/>: what loading that folder yields.</summary>
    public static void Add(GameHost host, string folder, Func<IEnumerable<object>> load)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        ArgumentNullException.ThrowIfNull(load);
        TableOf(host).Folders[folder] = load;
    }

    /// <summary>Counts <paramref name="asset"/> as loaded by <paramref name="host"/>, as an asset a loaded scene refers to is.</summary>
    public static void MarkLoaded(GameHost host, object asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        var loaded = TableOf(host).Loaded;
        if (!loaded.Contains(asset)) loaded.Add(asset);
    }

    /// <summary>Every asset of <paramref name="folder"/> that is a <typeparamref name="T"/>, in the folder's order, as a new list; empty for a folder without content.</summary>
    public static List<T> LoadAll<T>(GameHost host, string folder) where T : class
    {
        var table = TableOf(host);
        if (!table.Kept.TryGetValue(folder, out var assets))
        {
            assets = table.Folders.TryGetValue(folder, out var load) ? load().ToList() : [];
            foreach (var asset in assets) MarkLoaded(host, asset);
            if (assets.Count > 0) table.Kept[folder] = assets;
        }
        return assets.OfType<T>().ToList();
    }

    /// <summary>Every asset <paramref name="host"/> has loaded so far that is a <typeparamref name="T"/>, in the order loaded, as a new list.</summary>
    public static List<T> FindLoaded<T>(GameHost host) where T : class => TableOf(host).Loaded.OfType<T>().ToList();

    private static Table TableOf(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var table = Tables.Get(host);
        if (table is null)
        {
            table = new Table();
            Tables.Set(host, table);
        }
        return table;
    }

    private sealed class Table
    {
        public Dictionary<string, Func<IEnumerable<object>>> Folders { get; } = new(StringComparer.Ordinal);

        public Dictionary<string, List<object>> Kept { get; } = new(StringComparer.Ordinal);

        public List<object> Loaded { get; } = new();
    }
}
