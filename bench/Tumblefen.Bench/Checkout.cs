namespace Tumblefen.Bench;

/// <summary>Finds the checkout a path belongs to: the nearest folder holding the solution file.</summary>
internal static class Checkout
{
    public static string RootOf(string path)
    {
        for (var dir = new DirectoryInfo(Path.GetFullPath(path)); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Tumblefen.slnx"))) return dir.FullName;
        }
        throw new DirectoryNotFoundException($"'{path}' is not inside a Tumblefen checkout.");
    }
}
