/*
 * Gathers benchmark figures from repeated runs and renders them as an aligned text table or as
 * indented JSON. Each added set of figures appends one value per figure to a list keyed by case,
 * build and figure name, and both outputs reduce those lists to median, minimum and maximum when
 * asked. Cases and figure names appear in the order they were first added, while builds follow the
 * list given at construction, whose first entry is the baseline for the ratios. Figures added
 * under a build not in that list are stored but not shown.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Tumblefen.Bench;

/// <summary>Every figure of every run, by case and build; printed as median [min .. max] and written as JSON beside the text.</summary>
internal sealed class BenchReport(int runs, IReadOnlyList<string> builds)
{
    /// <summary>
    /// Keeps the order of first appearance, which the output follows.
    /// </summary>
    private readonly List<string> _cases = new();
    /// <summary>
    /// Per case, the union of the figure names seen for any build, so a row appears even if only
    /// one build reported it.
    /// </summary>
    private readonly Dictionary<string, List<string>> _names = new();
    private readonly Dictionary<(string Case, string Build, string Name), List<double>> _values = new();
    private readonly List<string> _notes = new();

    /// <summary>
    /// Call once per run of a build on a case. Repeated calls append to the earlier values and do
    /// not replace them.
    /// </summary>
    public void Add(string caseName, string build, Figures figures)
    {
        if (!_names.TryGetValue(caseName, out var names))
        {
            _cases.Add(caseName);
            _names[caseName] = names = new List<string>();
        }
        foreach (string name in figures.Names)
        {
            if (!names.Contains(name)) names.Add(name);
            var key = (caseName, build, name);
            if (!_values.TryGetValue(key, out var list)) _values[key] = list = new List<double>();
            list.Add(figures[name]);
        }
    }

    public void Note(string text) => _notes.Add(text);

    /// <summary>
    /// A build without this figure gets NaN throughout, which Text shows as dashes and an empty
    /// ratio.
    /// </summary>
    private Spread SpreadOf(string caseName, string build, string name) =>
        _values.TryGetValue((caseName, build, name), out var list) ? Spread.Of(list) : new Spread(double.NaN, double.NaN, double.NaN);

    public string Text()
    {
        var text = new StringBuilder();
        text.AppendLine(CultureInfo.InvariantCulture, $"Tumblefen benchmark, {runs} run(s) per case and build; median [min .. max]");
        foreach (string caseName in _cases)
        {
            text.AppendLine();
            text.Append(CultureInfo.InvariantCulture, $"{caseName,-48}");
            foreach (string build in builds) text.Append(CultureInfo.InvariantCulture, $"{build,-34}");
            // Starts at 1 because build 0 is the baseline; a single build gets no ratio column.
            for (int b = 1; b < builds.Count; b++) text.Append(CultureInfo.InvariantCulture, $"{$"{builds[b]}/{builds[0]}",-20}");
            TrimLine(text);
            text.AppendLine();
            foreach (string name in _names[caseName])
            {
                // Two spaces and 46 columns match the 48 of the case heading, so the build columns
                // line up unless a name is longer.
                text.Append(CultureInfo.InvariantCulture, $"  {name,-46}");
                foreach (string build in builds)
                {
                    var s = SpreadOf(caseName, build, name);
                    // The inner string is built first and then padded as a whole to 34 columns, as
                    // in "12.5 [11.9 .. 13]".
                    text.Append(CultureInfo.InvariantCulture, $"{$"{Format(s.Median)} [{Format(s.Min)} .. {Format(s.Max)}]",-34}");
                }
                // Each other build against this one.
                for (int b = 1; b < builds.Count; b++)
                {
                    // Medians of 12 against a baseline of 10 print "1.20x". A missing figure or a
                    // zero baseline makes the ratio NaN or infinite, and the cell stays blank.
                    double ratio = SpreadOf(caseName, builds[b], name).Median / SpreadOf(caseName, builds[0], name).Median;
                    text.Append(CultureInfo.InvariantCulture, $"{(double.IsFinite(ratio) ? $"{ratio:F2}x" : ""),-20}");
                }
                TrimLine(text);
                text.AppendLine();
            }
        }
        if (_notes.Count > 0) text.AppendLine();
        foreach (string note in _notes) text.AppendLine(note);
        return text.ToString();
    }

    public string Json()
    {
        using var stream = new MemoryStream();
        // The inner block disposes the writer, which flushes it, before the stream is read below.
        using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteNumber("runs", runs);
            json.WriteString("date", DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture));
            json.WriteNumber("processors", Environment.ProcessorCount);
            json.WriteString("runtime", System.Runtime.InteropServices.RuntimeInformation.FrameworkDescription);
            json.WriteStartArray("notes");
            foreach (string note in _notes) json.WriteStringValue(note);
            json.WriteEndArray();
            json.WriteStartObject("cases");
            foreach (string caseName in _cases)
            {
                json.WriteStartObject(caseName);
                foreach (string build in builds)
                {
                    json.WriteStartObject(build);
                    foreach (string name in _names[caseName])
                    {
                        // A figure this build never reported is left out of its object, not
                        // written as null.
                        if (!_values.TryGetValue((caseName, build, name), out var values)) continue;
                        var s = Spread.Of(values);
                        json.WriteStartObject(name);
                        WriteNumber(json, "median", s.Median);
                        WriteNumber(json, "min", s.Min);
                        WriteNumber(json, "max", s.Max);
                        json.WriteStartArray("runs");
                        foreach (double v in values)
                        {
                            // JSON has no NaN or infinity, so null takes the value's place and the
                            // other runs keep their positions. Values here are not rounded, unlike
                            // the three summary numbers.
                            if (double.IsFinite(v)) json.WriteNumberValue(v);
                            else json.WriteNullValue();
                        }
                        json.WriteEndArray();
                        json.WriteEndObject();
                    }
                    json.WriteEndObject();
                }
                json.WriteEndObject();
            }
            json.WriteEndObject();
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>
    /// Removes the padding after the last column. It stops at any character but a space, so earlier
    /// line ends stay.
    /// </summary>
    private static void TrimLine(StringBuilder text)
    {
        while (text.Length > 0 && text[^1] == ' ') text.Length--;
    }

    /// <summary>
    /// Rounds to four decimals and writes null for NaN or infinity.
    /// </summary>
    private static void WriteNumber(Utf8JsonWriter json, string name, double value)
    {
        if (double.IsFinite(value)) json.WriteNumber(name, Math.Round(value, 4));
        else json.WriteNull(name);
    }

    /// <summary>
    /// Fewer decimals for larger values: 1234.6 gives "1235", 12.34 gives "12.3", 0.5 gives
    /// "0.500". Whole numbers such as 7 get none, and NaN becomes a dash.
    /// </summary>
    private static string Format(double value) =>
        double.IsNaN(value) ? "-" : Math.Abs(value) >= 1000 || value == Math.Floor(value) ? value.ToString("F0", CultureInfo.InvariantCulture)
        : Math.Abs(value) >= 10 ? value.ToString("F1", CultureInfo.InvariantCulture) : value.ToString("F3", CultureInfo.InvariantCulture);
}
