using System.Diagnostics;
using Tumblefen.Shots;

// Makes screenshots of the game's screens, the same pictures on every run (README.md beside this file). Usage, from the
// repository root, with a display (xvfb-run -a where there is none):
//   dotnet run -c Release --project devtools/Tumblefen.Shots -- [--out docs/screens] [--only NAME] [--list]
string folder = "docs/screens";
string? only = null;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--out" when i + 1 < args.Length:
            folder = args[++i];
            break;
        case "--only" when i + 1 < args.Length:
            only = args[++i];
            break;
        case "--list":
            foreach (var shot in ShotList.All) Console.WriteLine(string.Join(Environment.NewLine, shot.Names));
            return 0;
        default:
            Console.Error.WriteLine($"shots: unknown option {args[i]}; the options are --out DIR, --only NAME and --list");
            return 2;
    }
}
if (only is not null && !ShotList.All.Any(s => s.Names.Contains(only)))
{
    Console.Error.WriteLine($"shots: no picture called {only}; --list names them");
    return 2;
}

using var hold = DisplayHold.Take();
if (hold is null)
{
    Console.Error.WriteLine("shots: no X display answers (DISPLAY is " + (Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } d ? $"'{d}'" : "unset")
        + "); run it under xvfb-run -a, or with DISPLAY set to a running X server");
    return 1;
}
var clock = Stopwatch.StartNew();
using var book = new ShotBook(folder, only);
int failed = 0;
foreach (var shot in ShotList.All.Where(s => only is null || s.Names.Contains(only)))
{
    try
    {
        shot.Take(book);
    }
    catch (Exception e) when (e is ShotException or IOException)
    {
        failed++;
        Console.Error.WriteLine($"shots: {string.Join(", ", shot.Names)}: {e.Message}");
    }
}
foreach (string problem in book.Problems) Console.Error.WriteLine($"shots: {problem}");
Console.WriteLine($"{book.SavedPaths.Count} pictures in {book.Folder} in {clock.Elapsed.TotalSeconds:0.0} s");
return failed > 0 ? 1 : 0;
