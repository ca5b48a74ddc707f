/*
 * Predicts what a start should keep from a save file's raw bytes, so a test can compare that with
 * the game's own reading. The bytes are parsed as one document, then the root's properties are
 * walked in file order, and each entry is converted to a typed value or rejected. The answer has
 * three forms: null when the document cannot be read, the defaults when the save as a whole is
 * unusable, or the kept entries with a flag saying whether nothing needed mending. No state is
 * held between calls.
 */
using System.Text.Json;

namespace Tumblefen.Reliability;

/// <summary>
/// A second reading of the save's rules, written apart from the game's reader and on another parser (a whole
/// document instead of a token stream): for a file that is complete JSON it says exactly which entries a start keeps
/// and whether anything had to be mended. For a file that is not complete JSON it has no answer.
/// </summary>
internal static class SaveFileOracle
{
    private static readonly JsonDocumentOptions Options = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    public static SaveExpectation? Evaluate(byte[] content)
    {
        ReadOnlyMemory<byte> text = content;
        // The parser rejects a byte order mark, so its three bytes are cut off first.
        if (text.Span.StartsWith("\uFEFF"u8)) text = text[3..];
        // Parsing zero bytes would throw and give null, but an empty file has a definite answer:
        // defaults.
        if (text.IsEmpty) return SaveExpectation.Defaults();
        try
        {
            using var document = JsonDocument.Parse(text, Options);
            return Evaluate(document.RootElement);
        }
        catch (JsonException)
        {
            return null;
        }
        catch (InvalidOperationException)
        {
            // A name that is not valid UTF-8: the document cannot say where the reader stops.
            return null;
        }
    }

    private static SaveExpectation Evaluate(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object) return SaveExpectation.Defaults();
        var entries = new Dictionary<string, SavedValue>(StringComparer.Ordinal);
        bool mended = false, sawVersion = false, sawEntries = false;
        // Repeated names are all visited. A version other than 1 discards everything, even entries
        // already collected before it.
        foreach (JsonProperty property in root.EnumerateObject())
        {
            if (property.NameEquals("version"))
            {
                sawVersion = true;
                if (property.Value.ValueKind == JsonValueKind.Number && property.Value.TryGetInt32(out int version))
                {
                    if (version != 1) return SaveExpectation.Defaults();
                }
                else
                {
                    mended = true;
                }
            }
            else if (property.NameEquals("entries") && property.Value.ValueKind == JsonValueKind.Object)
            {
                // A second "entries" object adds to the same dictionary; an "entries" that is not
                // an object is passed over without counting as mended.
                sawEntries = true;
                foreach (JsonProperty entry in property.Value.EnumerateObject())
                {
                    string name = entry.Name;
                    if (TryRead(entry.Value) is { } value)
                    {
                        // The last readable duplicate wins: int 1 then int 2 under one name keeps
                        // 2. An unreadable later one leaves the earlier value in place.
                        if (entries.ContainsKey(name)) mended = true;
                        entries[name] = value;
                    }
                    else
                    {
                        mended = true;
                    }
                }
            }
        }
        if (!sawEntries) return SaveExpectation.Defaults();
        // A missing version keeps the entries but is not clean.
        return new SaveExpectation { Clean = !mended && sawVersion, Exact = entries };
    }

    private static SavedValue? TryRead(JsonElement entry)
    {
        if (entry.ValueKind != JsonValueKind.Object) return null;
        string? type = null;
        bool typeIsText = false;
        JsonElement? value = null;
        foreach (JsonProperty property in entry.EnumerateObject())
        {
            if (property.NameEquals("type"))
            {
                // The last "type" decides, so a later non-string one cancels an earlier valid one.
                typeIsText = property.Value.ValueKind == JsonValueKind.String;
                type = typeIsText ? property.Value.GetString() : null;
            }
            else if (property.NameEquals("value"))
            {
                value = property.Value;
            }
        }
        if (!typeIsText || value is not { } v) return null;
        switch (type)
        {
            case "int":
                // Going through double accepts 3.0 and 1e3 as ints, while 2.5 and 2147483648 are
                // refused. The range test must precede the cast.
                if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double d) && double.IsFinite(d) && Math.Floor(d) == d && d >= int.MinValue && d <= int.MaxValue)
                    return SavedValue.OfInt((int)d);
                return null;
            case "float":
                // A number too large for a float, such as 1e39, can parse as infinity, hence the
                // finite check.
                if (v.ValueKind == JsonValueKind.Number) return v.TryGetSingle(out float f) && float.IsFinite(f) ? SavedValue.OfFloat(f) : null;
                if (v.ValueKind != JsonValueKind.String) return null;
                string? special = TryGetString(v);
                return special switch
                {
                    "NaN" => SavedValue.OfFloat(float.NaN),
                    "Infinity" => SavedValue.OfFloat(float.PositiveInfinity),
                    "-Infinity" => SavedValue.OfFloat(float.NegativeInfinity),
                    _ => null,
                };
            case "string":
                return v.ValueKind == JsonValueKind.String && TryGetString(v) is { } s ? SavedValue.OfString(s) : null;
            default:
                return null;
        }
    }

    /// <summary>
    /// Text that cannot be decoded costs only its own entry, not the answer for the whole file.
    /// </summary>
    private static string? TryGetString(JsonElement value)
    {
        try
        {
            return value.GetString();
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }
}
