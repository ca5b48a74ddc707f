using System.Diagnostics;
using System.Globalization;
using Tumblefen.Reliability;

// The reliability suite: kills during play, a corpus of bad save files, and the data folder's faults, each against the
// built game as a player would run it. Prints its figures and a closing "N passed, N failed" line; exits 1 on any
// failure and keeps its folder then, for a look at the cases that failed.
//
//   dotnet tests/Tumblefen.Reliability/bin/Debug/net10.0/Tumblefen.Reliability.dll [--seed N] [--kills N] [--only kills|files|folders]

int seed = 11, kills = 120;
string? only = null;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--seed": seed = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--kills": kills = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--only": only = args[++i]; break;
        default:
            Console.Error.WriteLine("reliability: unknown argument " + args[i]);
            return 2;
    }
}

string root = Directory.CreateTempSubdirectory("tumblefen-reliability-").FullName;
int parallel = Math.Clamp(Environment.ProcessorCount, 2, 12);
var results = new List<CampaignResult>();
var clock = Stopwatch.StartNew();
Console.WriteLine($"reliability: seed {seed}, {parallel} runs side by side, in {root}");
if (only is null or "kills")
{
    results.Add(await KillCampaign.RunAsync(Path.Combine(root, "kills"), seed, kills, chains: Math.Clamp(parallel / 2, 2, 8)));
    Report(results[^1]);
}
if (only is null or "files")
{
    results.Add(await CorpusCampaign.RunAsync(Path.Combine(root, "files"), seed, parallel));
    Report(results[^1]);
}
if (only is null or "folders")
{
    results.Add(await FolderCampaign.RunAsync(Path.Combine(root, "folders")));
    Report(results[^1]);
}

int passed = results.Sum(r => r.Survived), failed = results.Sum(r => r.Failures.Count);
Console.WriteLine($"reliability: {clock.Elapsed.TotalSeconds:F0} s");
if (failed == 0) Directory.Delete(root, recursive: true);
else Console.WriteLine("reliability: the cases are kept in " + root);
Console.WriteLine($"{passed} passed, {failed} failed");
return failed == 0 ? 0 : 1;

void Report(CampaignResult result)
{
    Console.WriteLine($"reliability: {result.Name}: {result.Tried} tried, {result.Survived} survived ({result.Detail})");
    foreach (string failure in result.Failures.Take(40)) Console.WriteLine("  FAILED " + failure);
    if (result.Failures.Count > 40) Console.WriteLine($"  ... and {result.Failures.Count - 40} more");
}
