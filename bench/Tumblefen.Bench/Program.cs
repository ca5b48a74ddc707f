using Tumblefen.Bench;

// Whole-game frame benchmarks over the headless host. A frame of the running game is the unit of measure.
// Usage: dotnet run -c Release --project bench/Tumblefen.Bench [-- case ...]   (cases: coldstart, frames, autoplay; default: all)
var cases = args.Length > 0 ? args : FrameBenchmarks.AllCases;
var results = new List<BenchResult>();
foreach (var name in cases)
{
    var result = FrameBenchmarks.Run(name);
    if (result is null)
    {
        Console.Error.WriteLine($"unknown case '{name}'; cases: {string.Join(", ", FrameBenchmarks.AllCases)}");
        return 2;
    }
    results.Add(result);
    Console.WriteLine(result.Describe());
}
return 0;
