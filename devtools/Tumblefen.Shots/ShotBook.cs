namespace Tumblefen.Shots;

/// <summary>Where the pictures go, which of them are wanted, and what was saved and went wrong along the way.</summary>
internal sealed class ShotBook : IDisposable
{
    private readonly string? _only;
    private readonly List<string> _saved = new();
    private readonly List<string> _problems = new();

    public ShotBook(string folder, string? only)
    {
        Folder = Path.GetFullPath(folder);
        _only = only;
        Directory.CreateDirectory(Folder);
    }

    public string Folder { get; }

    /// <summary>A folder for frames that are cut up before they are kept; gone with the book.</summary>
    public string Scratch { get; } = Directory.CreateTempSubdirectory("tumblefen-shots-scratch-").FullName;

    public IReadOnlyList<string> SavedPaths => _saved;

    public IReadOnlyList<string> Problems => _problems;

    public bool Wants(string name) => _only is null || _only == name;

    public string PathOf(string name) => Path.Combine(Folder, name + ".png");

    public void Saved(string path)
    {
        if (path.StartsWith(Folder, StringComparison.Ordinal)) _saved.Add(path);
    }

    public void Problem(string problem) => _problems.Add(problem);

    public void Dispose() => Directory.Delete(Scratch, recursive: true);
}
