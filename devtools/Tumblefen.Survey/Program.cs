using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Tumblefen.Survey;

// Plays levels headless and reports how fair the course is: first-try wins, wedges, pins, riders pressing the character
// into slabs, and each piece's pass rate. Usage (from the repository root):
//   dotnet run -c Release --project devtools/Tumblefen.Survey -- [--player builtin|person|perfect|rhythm] [--levels 0-99]
//       [--tries N] [--jobs N] [--seed S] [--course Piece+Piece] [--rhythm FIRST:BEAT] [--details] [--trace] [--json FILE]
// With --jobs the range is split among that many processes, each from a fresh data folder at its first level (the game's
// class-level state is one per process); the figures for "from a fresh data folder at level 0" need --jobs 1.
SurveyOptions options;
try
{
    options = SurveyOptions.Parse(args);
}
catch (Exception e) when (e is ArgumentException or FormatException)
{
    Console.Error.WriteLine($"survey: {e.Message}");
    return 2;
}

var json = new JsonSerializerOptions { WriteIndented = true };
int levels = options.LastLevel - options.FirstLevel + 1;
int jobs = Math.Min(options.Jobs, levels);
List<AttemptRecord> attempts;
if (jobs == 1)
{
    attempts = SurveyRun.Run(options, options.FirstLevel, options.LastLevel, options.Seed);
}
else
{
    var children = new List<(Process Process, string File)>();
    for (int job = 0; job < jobs; job++)
    {
        int first = options.FirstLevel + levels * job / jobs;
        int last = options.FirstLevel + levels * (job + 1) / jobs - 1;
        string file = Path.Combine(Path.GetTempPath(), $"tumblefen-survey-{Environment.ProcessId}-{job}.json");
        var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true };
        // Run through the dotnet host, the child needs the tool's own assembly first.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet") start.ArgumentList.Add(typeof(SurveyRun).Assembly.Location);
        foreach (string a in new[] { "--player", options.Player, "--levels", $"{first}-{last}", "--seed", (options.Seed * 1000 + job).ToString(CultureInfo.InvariantCulture), "--json", file })
        {
            start.ArgumentList.Add(a);
        }
        if (options.Course is { } course)
        {
            start.ArgumentList.Add("--course");
            start.ArgumentList.Add(course);
        }
        start.ArgumentList.Add("--rhythm");
        start.ArgumentList.Add(FormattableString.Invariant($"{options.RhythmFirst}:{options.RhythmBeat}"));
        start.ArgumentList.Add("--tries");
        start.ArgumentList.Add(options.TriesPerLevel.ToString(CultureInfo.InvariantCulture));
        var child = Process.Start(start)!;
        _ = child.StandardOutput.ReadToEndAsync();
        children.Add((child, file));
    }
    attempts = new List<AttemptRecord>();
    foreach (var (child, file) in children)
    {
        child.WaitForExit();
        attempts.AddRange(JsonSerializer.Deserialize<List<AttemptRecord>>(File.ReadAllText(file), json) ?? []);
        File.Delete(file);
    }
}
SurveyReport.Print(Console.Out, options, attempts);
if (options.JsonPath is { } path) File.WriteAllText(path, JsonSerializer.Serialize(attempts, json));
return 0;
