using System.Buffers;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Tumblefen.Engine.Preferences;

/// <summary>
/// The preferences file: an indented JSON object
/// <c>{"version": 1, "entries": {"Sound": {"type": "float", "value": 1}, "CurrentMoney": {"type": "int", "value": 25}}}</c>.
/// Floats are written in their shortest round-trip form; the non-finite ones, which JSON numbers cannot
/// hold, as the strings "NaN", "Infinity" and "-Infinity".
/// </summary>
internal static class PreferenceFileFormat
{
    public const int Version = 1;

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        NewLine = "\n",
        // The file is meant to be read by people; nothing embeds it in HTML.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    // Tolerate what a hand edit tends to leave behind.
    private static readonly JsonDocumentOptions DocumentOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    public static ReadOnlyMemory<byte> Write(Dictionary<string, PreferenceEntry> entries)
    {
        // Sorted keys keep the file stable from one save to the next.
        var keys = new string[entries.Count];
        entries.Keys.CopyTo(keys, 0);
        Array.Sort(keys, StringComparer.Ordinal);

        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();
            writer.WriteNumber("version", Version);
            writer.WriteStartObject("entries");
            foreach (string key in keys)
            {
                WriteEntry(writer, key, entries[key]);
            }
            writer.WriteEndObject();
            writer.WriteEndObject();
        }
        buffer.Write("\n"u8);
        return buffer.WrittenMemory;
    }

    /// <summary>
    /// Fills <paramref name="entries"/> from the file's bytes. On failure, <paramref name="problem"/> says
    /// what is wrong with the file, worded to follow "The preferences file ...", and the entries read so far
    /// are left for the caller to discard.
    /// </summary>
    public static bool TryRead(ReadOnlyMemory<byte> content, Dictionary<string, PreferenceEntry> entries, [NotNullWhen(false)] out string? problem)
    {
        if (content.Span.StartsWith("\uFEFF"u8))
        {
            content = content[3..];
        }
        if (content.IsEmpty)
        {
            problem = "is empty";
            return false;
        }
        try
        {
            using var document = JsonDocument.Parse(content, DocumentOptions);
            problem = ReadRoot(document.RootElement, entries);
        }
        catch (JsonException e)
        {
            problem = "is not valid JSON (" + e.Message + ")";
        }
        catch (InvalidOperationException e)
        {
            // Invalid UTF-8 inside a string only surfaces when the string is decoded.
            problem = "holds text that is not valid UTF-8 (" + e.Message + ")";
        }
        return problem is null;
    }

    private static void WriteEntry(Utf8JsonWriter writer, string key, in PreferenceEntry entry)
    {
        writer.WriteStartObject(key);
        switch (entry.Type)
        {
            case PreferenceType.Int:
                writer.WriteString("type", "int");
                writer.WriteNumber("value", entry.IntValue);
                break;
            case PreferenceType.Float:
                writer.WriteString("type", "float");
                if (float.IsFinite(entry.FloatValue))
                {
                    writer.WriteNumber("value", entry.FloatValue);
                }
                else
                {
                    writer.WriteString("value", entry.FloatValue.ToString(CultureInfo.InvariantCulture));
                }
                break;
            default:
                writer.WriteString("type", "string");
                writer.WriteString("value", entry.StringValue);
                break;
        }
        writer.WriteEndObject();
    }

    private static string? ReadRoot(JsonElement root, Dictionary<string, PreferenceEntry> entries)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            return "does not hold a JSON object";
        }
        if (!root.TryGetProperty("version", out JsonElement version)
            || version.ValueKind != JsonValueKind.Number
            || !version.TryGetInt32(out int versionNumber))
        {
            return "has no version number";
        }
        if (versionNumber != Version)
        {
            return "has version " + versionNumber.ToString(CultureInfo.InvariantCulture)
                + ", which this build cannot read";
        }
        if (!root.TryGetProperty("entries", out JsonElement list) || list.ValueKind != JsonValueKind.Object)
        {
            return "has no \"entries\" object";
        }
        foreach (JsonProperty property in list.EnumerateObject())
        {
            if (!TryReadEntry(property.Value, out PreferenceEntry entry))
            {
                return "has an entry \"" + property.Name + "\" that is not a typed int, float or string value";
            }
            entries[property.Name] = entry;
        }
        return null;
    }

    private static bool TryReadEntry(JsonElement element, out PreferenceEntry entry)
    {
        entry = default;
        if (element.ValueKind != JsonValueKind.Object
            || !element.TryGetProperty("type", out JsonElement type)
            || type.ValueKind != JsonValueKind.String
            || !element.TryGetProperty("value", out JsonElement value))
        {
            return false;
        }
        if (type.ValueEquals("int"u8))
        {
            if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out int number))
            {
                return false;
            }
            entry = PreferenceEntry.FromInt(number);
            return true;
        }
        if (type.ValueEquals("float"u8))
        {
            float number;
            if (value.ValueKind == JsonValueKind.Number)
            {
                if (!value.TryGetSingle(out number))
                {
                    return false;
                }
            }
            else if (value.ValueKind != JsonValueKind.String || !TryParseNonFinite(value, out number))
            {
                return false;
            }
            entry = PreferenceEntry.FromFloat(number);
            return true;
        }
        if (type.ValueEquals("string"u8) && value.ValueKind == JsonValueKind.String)
        {
            entry = PreferenceEntry.FromString(value.GetString()!);
            return true;
        }
        return false;
    }

    private static bool TryParseNonFinite(JsonElement value, out float number)
    {
        if (value.ValueEquals("NaN"u8))
        {
            number = float.NaN;
        }
        else if (value.ValueEquals("Infinity"u8))
        {
            number = float.PositiveInfinity;
        }
        else if (value.ValueEquals("-Infinity"u8))
        {
            number = float.NegativeInfinity;
        }
        else
        {
            number = 0f;
            return false;
        }
        return true;
    }
}
