/*
 * Passes figures between processes through a file, keeping their order because Write follows Names
 * and Read sets them as they appear.
 */
using System.Text.Json;

namespace Tumblefen.Bench;

/// <summary>How a child process hands its figures back: a flat JSON object of name and number.</summary>
internal static class FiguresFile
{
    public static void Write(string path, Figures figures)
    {
        using var stream = File.Create(path);
        // Disposal runs in reverse order, so the writer flushes before the stream closes.
        using var json = new Utf8JsonWriter(stream);
        json.WriteStartObject();
        foreach (string name in figures.Names)
        {
            // Non-finite values become null, which Read turns into NaN; an infinity therefore
            // returns as NaN.
            if (double.IsFinite(figures[name])) json.WriteNumber(name, figures[name]);
            else json.WriteNull(name);
        }
        json.WriteEndObject();
    }

    public static Figures Read(string path)
    {
        using var document = JsonDocument.Parse(File.ReadAllBytes(path));
        var figures = new Figures();
        foreach (var property in document.RootElement.EnumerateObject()) figures[property.Name] = property.Value.ValueKind == JsonValueKind.Number ? property.Value.GetDouble() : double.NaN;
        return figures;
    }
}
