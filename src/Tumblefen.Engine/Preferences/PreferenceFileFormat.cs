/*
 * Turns a dictionary of typed preference entries into the bytes of the preferences file and back.
 * Write reuses a buffer, a writer and a key array held by the instance, so calls on one instance
 * must not overlap; Read is static and keeps nothing between calls. Read walks the top-level
 * object and hands the entries object to ReadEntries, where TryReadEntry gathers a type and a
 * ValueToken and converts them once the entry has ended. Problems collect in one list, and a
 * non-empty list turns the result from Clean into Mended.
 */
using System.Buffers;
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
/// <remarks>
/// Reading mends rather than rejects: a file is read entry by entry, a bad entry is left out on its own, and a file that
/// breaks off keeps the entries before the break. Only a file with nothing of the format in it is unusable as a whole.
/// </remarks>
internal sealed class PreferenceFileFormat
{
    /// <summary>
    /// Read refuses a file with any other integer here, so raising this makes existing files
    /// unusable unless Read also learns to accept the old number.
    /// </summary>
    public const int Version = 1;

    // Problems named one by one in a message; the rest are counted.
    private const int ProblemsNamed = 4;

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        NewLine = "\n",
        // The file is meant to be read by people; nothing embeds it in HTML.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    // Tolerate what a hand edit tends to leave behind.
    private static readonly JsonReaderOptions ReaderOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    // A cached delegate: sorting with a comparer object would wrap it in a new one at every save.
    private static readonly Comparison<string> OrdinalOrder = string.CompareOrdinal;

    // Kept from one save to the next, so that writing the file allocates nothing once they have grown.
    private readonly ArrayBufferWriter<byte> _buffer = new(4096);
    private readonly Utf8JsonWriter _writer;
    /// <summary>
    /// Scratch space for sorting, often longer than the number of entries; only the first
    /// entries.Count slots mean anything during a Write.
    /// </summary>
    private string[] _keys = new string[16];

    public PreferenceFileFormat() => _writer = new Utf8JsonWriter(_buffer, WriterOptions);

    /// <summary>The file's bytes for <paramref name="entries"/>, keys sorted. Valid until the next call.</summary>
    public ReadOnlySpan<byte> Write(Dictionary<string, PreferenceEntry> entries)
    {
        // Sorted keys keep the file stable from one save to the next.
        if (_keys.Length < entries.Count) _keys = new string[Math.Max(entries.Count, _keys.Length * 2)];
        // The array may be longer than the key count, so the sort, the loop and the final clear
        // all stop at entries.Count. With 17 entries the 16 slots grow to 32, and the last 15 stay
        // null.
        entries.Keys.CopyTo(_keys, 0);
        _keys.AsSpan(0, entries.Count).Sort(OrdinalOrder);

        // Rewinds the buffer but keeps its memory, which is why the span returned by the previous
        // call is overwritten from here on.
        _buffer.ResetWrittenCount();
        // The writer still remembers the finished object of the last save and would refuse to
        // start a second root value without this.
        _writer.Reset(_buffer);
        _writer.WriteStartObject();
        _writer.WriteNumber("version", Version);
        _writer.WriteStartObject("entries");
        for (int i = 0; i < entries.Count; i++)
        {
            WriteEntry(_writer, _keys[i], entries[_keys[i]]);
        }
        _writer.WriteEndObject();
        _writer.WriteEndObject();
        // The writer hands its last bytes to the buffer only when flushed, so the closing newline
        // has to be appended after this.
        _writer.Flush();
        _buffer.Write("\n"u8);
        // Drops the references to the key strings, so that this array does not keep removed keys
        // alive between saves.
        Array.Clear(_keys, 0, entries.Count);
        return _buffer.WrittenSpan;
    }

    /// <summary>
    /// Fills <paramref name="entries"/> with every usable entry of the file's bytes, and says what had to be left out.
    /// </summary>
    public static PreferenceReadResult Read(ReadOnlySpan<byte> content, Dictionary<string, PreferenceEntry> entries)
    {
        // Utf8JsonReader does not accept a byte order mark, so its three bytes are cut off first.
        // A file of nothing but the mark then counts as empty.
        if (content.StartsWith("\uFEFF"u8))
        {
            content = content[3..];
        }
        if (content.IsEmpty)
        {
            return PreferenceReadResult.Unusable("is empty");
        }
        var problems = new List<string>();
        var reader = new Utf8JsonReader(content, ReaderOptions);
        // Decides what a syntax error costs: before an entries object is reached the whole file is
        // unusable, afterwards the entries already stored are kept.
        bool sawEntries = false;
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                return PreferenceReadResult.Unusable("does not hold a JSON object");
            }
            bool sawVersion = false;
            // The span is given to the reader as complete input, so a file that breaks off makes
            // Read throw a JsonException instead of quietly ending this loop.
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                if (reader.ValueTextEquals("version"u8))
                {
                    reader.Read();
                    sawVersion = true;
                    if (reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out int version))
                    {
                        if (version != Version)
                        {
                            // The version may stand after the entries, as in {"entries": {...},
                            // "version": 2}, so entries of an unreadable version may already be in
                            // the dictionary.
                            entries.Clear();
                            return PreferenceReadResult.Unusable("has version " + version.ToString(CultureInfo.InvariantCulture)
                                + ", which this build cannot read");
                        }
                    }
                    else
                    {
                        problems.Add("its version is not a number");
                        // Moves past a nested object or array and does nothing on a plain value,
                        // so the next Read lands on the following property name either way.
                        reader.Skip();
                    }
                }
                else if (reader.ValueTextEquals("entries"u8))
                {
                    reader.Read();
                    // An entries value of another kind, such as [], is passed over without setting
                    // sawEntries; if no object of that name follows, the file ends up unusable.
                    if (reader.TokenType != JsonTokenType.StartObject)
                    {
                        reader.Skip();
                        continue;
                    }
                    // Set before the entries are read, so that an exception thrown inside
                    // ReadEntries is treated as a break-off and not as an unusable file.
                    sawEntries = true;
                    ReadEntries(ref reader, entries, problems);
                }
                else
                {
                    reader.Read();
                    reader.Skip();
                }
            }
            if (!sawEntries)
            {
                return PreferenceReadResult.Unusable("has no \"entries\" object");
            }
            if (!sawVersion)
            {
                problems.Add("it has no version number");
            }
            if (HasTrailingContent(ref reader))
            {
                problems.Add("something follows the end of its JSON object");
            }
        }
        catch (JsonException e)
        {
            if (!sawEntries)
            {
                entries.Clear();
                return PreferenceReadResult.Unusable("is not valid JSON (" + e.Message + ")");
            }
            // The entry being read at the break is not in the dictionary, because ReadEntries
            // stores an entry only after reading it to its end.
            problems.Add("it breaks off or stops being valid JSON (" + e.Message + ")");
        }
        return problems.Count == 0 ? PreferenceReadResult.Clean : PreferenceReadResult.Mended(Describe(problems));
    }

    /// <summary>
    /// Starts on the opening brace of the entries object and ends on its closing one, where the
    /// loop in Read carries on. The reader is a struct and must be passed by ref, or the caller's
    /// position would not move.
    /// </summary>
    private static void ReadEntries(ref Utf8JsonReader reader, Dictionary<string, PreferenceEntry> entries, List<string> problems)
    {
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            string? key = TryGetString(ref reader);
            // Steps onto the value even when the name could not be decoded, so that Skip passes
            // over the whole value and the next entry is still found.
            reader.Read();
            if (key is null)
            {
                problems.Add("an entry's name is not valid UTF-8");
                reader.Skip();
                continue;
            }
            // A bad entry leaves the dictionary untouched: if "Sound" appears first with a good
            // value and then with a bad one, the good one stays.
            if (!TryReadEntry(ref reader, out PreferenceEntry entry, out string? problem))
            {
                problems.Add("\"" + key + "\" " + problem);
                continue;
            }
            if (entries.ContainsKey(key))
            {
                problems.Add("\"" + key + "\" appears more than once (the last one is kept)");
            }
            entries[key] = entry;
        }
    }

    // The reader stands on the entry's value; it is left on the value's last token.
    private static bool TryReadEntry(ref Utf8JsonReader reader, out PreferenceEntry entry, out string? problem)
    {
        entry = default;
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            reader.Skip();
            problem = "is not a typed entry";
            return false;
        }
        PreferenceType? type = null;
        bool typeSeen = false;
        ValueToken value = default;
        // Runs to the entry's closing brace even after a bad type, which keeps the reader in step
        // for the next entry. A repeated type or value replaces the earlier one, and unknown
        // properties are ignored without a problem.
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            if (reader.ValueTextEquals("type"u8))
            {
                reader.Read();
                typeSeen = true;
                // The token is checked first because ValueTextEquals throws
                // InvalidOperationException on anything but text, which Read does not catch. The
                // match is exact, so "Int" gives null.
                type = reader.TokenType != JsonTokenType.String ? null
                    : reader.ValueTextEquals("int"u8) ? PreferenceType.Int
                    : reader.ValueTextEquals("float"u8) ? PreferenceType.Float
                    : reader.ValueTextEquals("string"u8) ? PreferenceType.String
                    : null;
                reader.Skip();
            }
            else if (reader.ValueTextEquals("value"u8))
            {
                reader.Read();
                value = ValueToken.Read(ref reader);
            }
            else
            {
                reader.Read();
                reader.Skip();
            }
        }
        if (type is null)
        {
            problem = typeSeen ? "has a type other than int, float or string" : "has no type";
            return false;
        }
        // Present is false only in the default ValueToken. A value written as null counts as
        // present and is turned down by TryConvert with its own message.
        if (!value.Present)
        {
            problem = "has no value";
            return false;
        }
        return value.TryConvert(type.Value, out entry, out problem);
    }

    /// <summary>
    /// Returns null for text that cannot be decoded. Read catches only JsonException, so letting
    /// this exception through would lose the whole file over one bad string.
    /// </summary>
    private static string? TryGetString(ref Utf8JsonReader reader)
    {
        try
        {
            return reader.GetString();
        }
        catch (InvalidOperationException)
        {
            // Invalid UTF-8 only surfaces when the text is decoded.
            return null;
        }
    }

    /// <summary>
    /// Call this only once the root object has closed. The reader then returns false at a true end
    /// and throws on further content such as a stray x; catching that here keeps it from being
    /// reported as a break-off.
    /// </summary>
    private static bool HasTrailingContent(ref Utf8JsonReader reader)
    {
        try
        {
            return reader.Read();
        }
        catch (JsonException)
        {
            return true;
        }
    }

    private static string Describe(List<string> problems)
    {
        // With six problems the first four are joined by semicolons and the text ends in "; and 2
        // more".
        int named = Math.Min(problems.Count, ProblemsNamed);
        string text = string.Join("; ", problems.GetRange(0, named));
        if (problems.Count > named)
        {
            text += "; and " + (problems.Count - named).ToString(CultureInfo.InvariantCulture) + " more";
        }
        return text;
    }

    private static void WriteEntry(Utf8JsonWriter writer, string key, in PreferenceEntry entry)
    {
        writer.WriteStartObject(key);
        switch (entry.Type)
        {
            case PreferenceType.Int:
                writer.WriteString("type", "int"u8);
                writer.WriteNumber("value", entry.IntValue);
                break;
            case PreferenceType.Float:
                writer.WriteString("type", "float"u8);
                float number = entry.FloatValue;
                // WriteNumber throws on NaN and the infinities, so they go out as text, in the
                // spellings TryParseNonFinite accepts.
                if (float.IsFinite(number))
                {
                    writer.WriteNumber("value", number);
                }
                else
                {
                    writer.WriteString("value", float.IsNaN(number) ? "NaN"u8 : number > 0 ? "Infinity"u8 : "-Infinity"u8);
                }
                break;
            default:
                writer.WriteString("type", "string"u8);
                // Expects a non-null string: null would be written as a JSON null, which
                // TryConvert does not accept for a string entry.
                writer.WriteString("value", entry.StringValue);
                break;
        }
        writer.WriteEndObject();
    }

    /// <summary>An entry's value as read, before its type is known (the type may come after it).</summary>
    private readonly struct ValueToken
    {
        /// <summary>
        /// None marks a string that could not be decoded; String is stored only together with a
        /// non-null _text, which TryConvert relies on.
        /// </summary>
        private readonly JsonTokenType _token;
        private readonly double _number;
        private readonly float _single;
        private readonly bool _singleFits;
        private readonly string? _text;

        private ValueToken(JsonTokenType token, double number, float single, bool singleFits, string? text)
        {
            Present = true;
            _token = token;
            _number = number;
            _single = single;
            _singleFits = singleFits;
            _text = text;
        }

        public bool Present { get; }

        public static ValueToken Read(ref Utf8JsonReader reader)
        {
            switch (reader.TokenType)
            {
                case JsonTokenType.Number:
                    // A number too large for a float, such as 1e39, can parse successfully as
                    // infinity, hence the extra finite check. Parsing the text directly also
                    // avoids rounding twice by way of the double.
                    bool fits = reader.TryGetSingle(out float single) && float.IsFinite(single);
                    if (!reader.TryGetDouble(out double number)) number = double.NaN;
                    return new ValueToken(JsonTokenType.Number, number, single, fits, null);
                case JsonTokenType.String:
                    string? text = TryGetString(ref reader);
                    return text is null ? new ValueToken(JsonTokenType.None, 0, 0, false, null) : new ValueToken(JsonTokenType.String, 0, 0, false, text);
                default:
                    // Remembered before Skip, which moves an object or array on to its closing
                    // token; Describe would not recognise that one.
                    var token = reader.TokenType;
                    reader.Skip();
                    return new ValueToken(token, 0, 0, false, null);
            }
        }

        public bool TryConvert(PreferenceType type, out PreferenceEntry entry, out string? problem)
        {
            entry = default;
            problem = null;
            switch (type)
            {
                case PreferenceType.Int:
                    // An integral number is an integer however it is written: 7, 7.0 or 7e0.
                    if (_token == JsonTokenType.Number && double.IsFinite(_number) && Math.Floor(_number) == _number
                        && _number >= int.MinValue && _number <= int.MaxValue)
                    {
                        // A double holds each 32-bit integer exactly, so the checks and this cast
                        // lose nothing: 2147483647 passes, 2147483648 fails the range and 7.5
                        // fails the Floor test.
                        entry = PreferenceEntry.FromInt((int)_number);
                        return true;
                    }
                    problem = _token == JsonTokenType.Number ? "is an int that is not a whole 32-bit number" : "is an int whose value is " + Describe(_token);
                    return false;
                case PreferenceType.Float:
                    if (_token == JsonTokenType.Number && _singleFits)
                    {
                        entry = PreferenceEntry.FromFloat(_single);
                        return true;
                    }
                    // Text is accepted for a float only in the three non-finite spellings; "1.5"
                    // in quotes is turned down.
                    if (_token == JsonTokenType.String && TryParseNonFinite(_text!, out float special))
                    {
                        entry = PreferenceEntry.FromFloat(special);
                        return true;
                    }
                    problem = _token == JsonTokenType.Number ? "is a float beyond the 32-bit range" : "is a float whose value is " + Describe(_token);
                    return false;
                default:
                    if (_token == JsonTokenType.String)
                    {
                        entry = PreferenceEntry.FromString(_text!);
                        return true;
                    }
                    problem = "is a string whose value is " + Describe(_token);
                    return false;
            }
        }

        private static string Describe(JsonTokenType token) => token switch
        {
            JsonTokenType.String => "text",
            JsonTokenType.Number => "a number",
            JsonTokenType.True or JsonTokenType.False => "true or false",
            JsonTokenType.Null => "null",
            JsonTokenType.StartObject => "an object",
            JsonTokenType.StartArray => "an array",
            _ => "not valid UTF-8 text",
        };

        /// <summary>
        /// Matches case and spelling exactly, so "nan" or "+Infinity" fails. Change these names
        /// only together with those in WriteEntry.
        /// </summary>
        private static bool TryParseNonFinite(string text, out float number)
        {
            switch (text)
            {
                case "NaN":
                    number = float.NaN;
                    return true;
                case "Infinity":
                    number = float.PositiveInfinity;
                    return true;
                case "-Infinity":
                    number = float.NegativeInfinity;
                    return true;
                default:
                    number = 0f;
                    return false;
            }
        }
    }
}
