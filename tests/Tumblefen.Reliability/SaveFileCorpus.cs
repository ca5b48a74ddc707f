/*
 * Builds test saves in memory and pairs them with the state a start must reach; the disk is
 * touched later, when a case's Place delegate runs. Generate calls the family builders in a fixed
 * order, and they draw from one shared random stream, so an added or removed draw changes the
 * cases after it. The damaging builders mostly begin with MakeGoodSave, which returns the bytes
 * together with the offsets of their pieces. Expectations come from those offsets, from tables of
 * known results, or from SaveFileOracle, the second reading, where random damage cannot be
 * predicted by hand.
 */
using System.Globalization;
using System.Net.Sockets;
using System.Text;
using Tumblefen.Engine.Preferences;
using Tumblefen.Tests.Shared;

namespace Tumblefen.Reliability;

/// <summary>
/// Generates the corpus of bad save files from one seed: truncations, byte flips, wrongly typed values, huge and
/// negative values, broken structure, sizes around the limit, and the things that are not files at all. Each starts
/// from a good save with random values, whose layout the generator knows, so the expected state is worked out for
/// each case rather than read back from the game.
/// </summary>
internal sealed class SaveFileCorpus(int seed)
{
    /// <summary>
    /// Some of these characters take two or three bytes in UTF-8 (ü two, ✓ three), so a count of
    /// characters cannot stand in for a byte offset where this text is written raw.
    /// </summary>
    private const string ExtraText = "ünïcödé ✓ text";

    /// <summary>
    /// Static, so the bound sockets stay referenced after the corpus object and its cases are gone;
    /// a collected socket would be closed by its finalizer. The list is locked on each addition
    /// because Place delegates may run side by side.
    /// </summary>
    private static readonly List<Socket> Sockets = new();

    /// <summary>
    /// The one source of chance for the whole corpus. It is not safe for concurrent use, so draws
    /// belong in the generating code and not in a Place delegate, which runs later and perhaps in
    /// parallel.
    /// </summary>
    private readonly Random _random = new(seed);

    /// <summary>
    /// Call it once per instance to repeat a corpus from its seed: a second call goes on from where
    /// the random stream stands and gives different saves. AddRange runs the lazy iterators to
    /// their end here, so the draws happen in the order of these lines.
    /// </summary>
    public List<SaveFileCase> Generate()
    {
        var cases = new List<SaveFileCase>();
        for (int i = 0; i < 40; i++) cases.Add(Control(i));
        for (int i = 0; i < 340; i++) cases.Add(Truncation(i));
        for (int i = 0; i < 340; i++) cases.Add(ByteFlip(i));
        cases.AddRange(WrongTypes());
        cases.AddRange(HugeAndNegative());
        cases.AddRange(Structure());
        cases.AddRange(Sizes());
        // Leaving this family out shifts no other case: the one that follows has a single key, so
        // its shuffle draws nothing from the random stream.
        if (NonRegularFiles.Supported) cases.AddRange(NotFiles());
        cases.Add(TopLevelWin());
        return cases;
    }

    // A good save, and where its pieces end (in bytes), for the truncations.
    private sealed record GoodSave(byte[] Bytes, Dictionary<string, SavedValue> Entries, List<(string Key, int Start, int End)> EntryEnds, int EntriesOpen, int RootEnd);

    /// <summary>
    /// Writes the layout by hand so that the offsets are known. Start is the first byte of an
    /// entry's object, End the byte just past it, EntriesOpen the byte after the brace that opens
    /// the entries, and RootEnd the byte after the root's closing brace. The returned Entries is
    /// the dictionary passed in, not a copy. With entryText given, the bytes may say something else
    /// than Entries does, and the caller has to work out the expectation itself.
    /// </summary>
    private GoodSave MakeGoodSave(Dictionary<string, SavedValue>? entries = null, Func<string, SavedValue, string>? entryText = null)
    {
        entries ??= RandomEntries();
        var keys = entries.Keys.ToList();
        // Any order: the writer sorts, but a hand-edited file need not be.
        for (int i = keys.Count - 1; i > 0; i--)
        {
            // Fisher-Yates shuffle: position i swaps with one from 0 to i, itself included, which
            // gives each order the same chance. An empty or one-key save skips the loop.
            int j = _random.Next(i + 1);
            (keys[i], keys[j]) = (keys[j], keys[i]);
        }
        var text = new StringBuilder("{\n  \"version\": 1,\n  \"entries\": {");
        // Measured by encoding the text so far, since StringBuilder.Length counts UTF-16 units and
        // not bytes. For this fixed opening it comes to 32.
        int entriesOpen = Encoding.UTF8.GetByteCount(text.ToString());
        var ends = new List<(string, int, int)>();
        for (int i = 0; i < keys.Count; i++)
        {
            text.Append(i == 0 ? "\n    " : ",\n    ").Append('"').Append(keys[i]).Append("\": ");
            int start = Encoding.UTF8.GetByteCount(text.ToString());
            text.Append(entryText is null ? entries[keys[i]].Json : entryText(keys[i], entries[keys[i]]));
            ends.Add((keys[i], start, Encoding.UTF8.GetByteCount(text.ToString())));
        }
        text.Append("\n  }\n}");
        int rootEnd = Encoding.UTF8.GetByteCount(text.ToString());
        text.Append('\n');
        return new GoodSave(Encoding.UTF8.GetBytes(text.ToString()), entries, ends, entriesOpen, rootEnd);
    }

    /// <summary>
    /// The first five keys are each present five times in six and Extra two times in three, so a
    /// save may lack keys or have none. Skins run from -2 to 11, which includes negative ones that
    /// a start mends; SaveExpectation.Check allows for that. Upper bounds of Next are exclusive.
    /// </summary>
    private Dictionary<string, SavedValue> RandomEntries()
    {
        var entries = new Dictionary<string, SavedValue>(StringComparer.Ordinal);
        if (_random.Next(6) > 0) entries["Sound"] = SavedValue.OfFloat(_random.Next(3) switch { 0 => 0f, 1 => 1f, _ => 0.5f });
        if (_random.Next(6) > 0) entries["CurrentMoney"] = SavedValue.OfInt(_random.Next(0, 100_000));
        if (_random.Next(6) > 0) entries["CharacterSkinID"] = SavedValue.OfInt(_random.Next(-2, 12));
        if (_random.Next(6) > 0) entries["CurrentLevelIndex"] = SavedValue.OfInt(_random.Next(0, 5000));
        if (_random.Next(6) > 0) entries["SelectedEnvironment"] = SavedValue.OfInt(_random.Next(0, 4));
        if (_random.Next(3) > 0) entries["Extra"] = SavedValue.OfString(ExtraText);
        return entries;
    }

    /// <summary>
    /// The array is captured, not copied, and written when the case is placed, so a builder must
    /// not change it after handing it over.
    /// </summary>
    private static Action<string> Bytes(byte[] content) => path => File.WriteAllBytes(path, content);

    /// <summary>
    /// WriteAllText encodes as UTF-8 without a byte-order mark; cases that need a mark or invalid
    /// bytes go through Bytes.
    /// </summary>
    private static Action<string> Text(string content) => path => File.WriteAllText(path, content);

    private SaveFileCase Control(int i)
    {
        var save = MakeGoodSave();
        return new SaveFileCase("good", "good save " + i, Bytes(save.Bytes), new SaveExpectation { Clean = true, Exact = save.Entries });
    }

    // Entries whose closing brace lies before the cut are kept; a cut before the entries object begins keeps nothing.
    private SaveFileCase Truncation(int i)
    {
        var save = MakeGoodSave();
        // The cut is the number of bytes kept, from 0 (an empty file) to one less than the length,
        // so at least the last byte is lost.
        int cut = _random.Next(save.Bytes.Length);
        SaveExpectation expected;
        if (cut >= save.RootEnd)
        {
            // Reached just when the cut equals RootEnd: the final line break is gone, but the root
            // object is complete, so nothing needs mending.
            expected = new SaveExpectation { Clean = true, Exact = save.Entries };
        }
        else if (cut < save.EntriesOpen)
        {
            expected = SaveExpectation.Defaults();
        }
        else
        {
            // End is exclusive, so a cut equal to it still holds the entry's closing brace. With
            // entries ending at 70 and 110, a cut at 110 keeps both and one at 109 keeps the
            // first. Clean is false even when no entry is lost, because the outer braces are
            // missing.
            var kept = save.EntryEnds.Where(e => e.End <= cut).ToDictionary(e => e.Key, e => save.Entries[e.Key], StringComparer.Ordinal);
            expected = new SaveExpectation { Clean = false, Exact = kept };
        }
        return new SaveFileCase("truncation", $"save {i} cut to {cut} of {save.Bytes.Length} bytes", Bytes(save.Bytes[..cut]), expected);
    }

    // A flip that leaves complete JSON is judged exactly by the second reading; one that breaks the JSON leaves every
    // key with its original value or none.
    private SaveFileCase ByteFlip(int i)
    {
        var save = MakeGoodSave();
        byte[] bytes = (byte[])save.Bytes.Clone();
        // One case in three gets two flips. They may hit the same byte, and the second may even
        // restore it; the expectation still holds, because it is worked out from the final bytes.
        int flips = _random.Next(3) == 0 ? 2 : 1;
        var where = new List<string>();
        for (int f = 0; f < flips; f++)
        {
            int at = _random.Next(bytes.Length);
            byte to = (byte)_random.Next(256);
            // The drawn byte may equal the one in place; toggling one bit then makes sure that
            // this step changes something.
            if (to == bytes[at]) to ^= 0x20;
            where.Add(at.ToString(CultureInfo.InvariantCulture) + ":" + bytes[at].ToString("x2", CultureInfo.InvariantCulture) + ">" + to.ToString("x2", CultureInfo.InvariantCulture));
            bytes[at] = to;
        }
        // A null answer from the oracle means it cannot give an exact state, so the check falls
        // back to the values each key may hold.
        SaveExpectation expected = SaveFileOracle.Evaluate(bytes) ?? new SaveExpectation { Clean = false, Allowed = AfterFlips(save, bytes) };
        return new SaveFileCase("byte flip", $"save {i} with bytes flipped at {string.Join(", ", where)}", Bytes(bytes), expected);
    }

    // A flipped file that is no longer JSON keeps the entries before the break. Each of those holds its original value,
    // or what its own text now says when a flip changed it: the flip may have moved where the entry's object ends
    // (a brace turned into a digit, a digit into a brace), so every end its text allows is tried.
    private static Dictionary<string, SavedValue[]> AfterFlips(GoodSave save, byte[] flipped)
    {
        // A flip replaces bytes without moving any, so the offsets recorded for the good save
        // still mark the same entries here. Keys the save did not have get no list, which lets the
        // check accept nothing but their absence.
        var allowed = new Dictionary<string, SavedValue[]>(StringComparer.Ordinal);
        foreach (var (key, start, end) in save.EntryEnds)
        {
            var values = new List<SavedValue> { save.Entries[key] };
            ReadOnlySpan<byte> text = flipped.AsSpan(start, end - start);
            // Each prefix of the entry is tried as a whole entry. If 1234 became 12}4, the prefix
            // up to that brace reads as 12.
            for (int length = 1; length <= text.Length; length++)
            {
                // Two braces close the entries and the root, for a prefix that ends its own
                // object. Three also close the entry, for one whose brace was flipped: 5} turned
                // into 57 reads as 57.
                foreach (byte[] close in (byte[][])["}}"u8.ToArray(), "}}}"u8.ToArray()])
                {
                    // The fixed key "k" and the sound wrapping leave the entry's own text as the
                    // one thing that decides the answer. A value already listed is not added
                    // twice.
                    byte[] entry = [.. "{\"version\": 1, \"entries\": {\"k\": "u8, .. text[..length], .. close];
                    if (SaveFileOracle.Evaluate(entry)?.Exact?.TryGetValue("k", out SavedValue now) == true && !values.Contains(now)) values.Add(now);
                }
            }
            allowed[key] = values.ToArray();
        }
        return allowed;
    }

    // What each wrongly written value must come to, per declared type: a value, or null for "left out".
    private static readonly (string Type, string Json, SavedValue? Result)[] Values =
    [
        ("int", "7.0", SavedValue.OfInt(7)),
        ("int", "7e0", SavedValue.OfInt(7)),
        ("int", "-0", SavedValue.OfInt(0)),
        ("int", "1E2", SavedValue.OfInt(100)),
        ("int", "2.5", null),
        ("int", "true", null),
        ("int", "false", null),
        ("int", "null", null),
        ("int", "\"7\"", null),
        ("int", "[7]", null),
        ("int", "{\"value\": 7}", null),
        ("float", "true", null),
        ("float", "false", null),
        ("float", "null", null),
        ("float", "\"1\"", null),
        ("float", "\"NaN\"", SavedValue.OfFloat(float.NaN)),
        ("float", "\"-Infinity\"", SavedValue.OfFloat(float.NegativeInfinity)),
        ("float", "1", SavedValue.OfFloat(1f)),
        ("float", "0", SavedValue.OfFloat(0f)),
        ("float", "[]", null),
        ("string", "3", null),
        ("string", "true", null),
        ("string", "null", null),
        ("string", "{}", null),
    ];

    /// <summary>
    /// Raw JSON for the type field: quoted items are strings that name no known type ("Int" differs
    /// from "int" by case alone), and the others are not strings at all. With any of them the entry
    /// must be left out.
    /// </summary>
    private static readonly string[] BadTypes = ["\"bool\"", "\"Int\"", "\"integer\"", "\"double\"", "\"\"", "1", "true", "null", "[\"int\"]", "{}"];

    private IEnumerable<SaveFileCase> WrongTypes()
    {
        // Numbers the cases in their names. It advances when a case is made, not when a key is
        // skipped, so the numbers have no gaps.
        int n = 0;
        foreach (var (type, json, result) in Values)
        {
            foreach (string key in SaveExpectation.Keys)
            {
                // About half of the pairs are skipped by chance. The key plays no part in the
                // result: an entry is judged by the type it declares, so "Sound" written as an int
                // of 7.0 must still load as the int 7.
                if (_random.Next(2) == 0) continue;
                yield return Replaced($"wrong type {n++}: \"{key}\" as {type} {json}", "wrong type", key, $"{{\"type\": \"{type}\", \"value\": {json}}}", result);
            }
        }
        foreach (string badType in BadTypes)
        {
            foreach (string key in SaveExpectation.Keys)
            {
                if (_random.Next(3) > 0) continue;
                yield return Replaced($"wrong type {n++}: \"{key}\" with type {badType}", "wrong type", key, $"{{\"type\": {badType}, \"value\": 1}}", null);
            }
        }
        // Entries that are no object or lack a usable type and value. In the last one the type
        // appears twice; the later "bool" counts, so it is left out like the rest.
        string[] shapes = ["7", "\"7\"", "true", "null", "[]", "{}", "{\"value\": 1}", "{\"type\": \"int\"}", "{\"type\": \"int\", \"value\": 1, \"type\": \"bool\"}"];
        foreach (string shape in shapes)
        {
            string key = SaveExpectation.Keys[_random.Next(SaveExpectation.Keys.Length)];
            yield return Replaced($"wrong type {n++}: \"{key}\" as {shape}", "wrong type", key, shape, null);
        }
    }

    /// <summary>
    /// The same number read as an int and as a float, with null where the entry must be left out.
    /// 2147483648 is one past the int range but fits a float; 1e300 fits neither; 1e-50 is no whole
    /// number, yet as a float it rounds to 0.
    /// </summary>
    private static readonly (string Json, SavedValue? Int, SavedValue? Float)[] Extremes =
    [
        ("-1", SavedValue.OfInt(-1), SavedValue.OfFloat(-1f)),
        ("-4", SavedValue.OfInt(-4), SavedValue.OfFloat(-4f)),
        ("2147483647", SavedValue.OfInt(int.MaxValue), SavedValue.OfFloat(2147483647f)),
        ("-2147483648", SavedValue.OfInt(int.MinValue), SavedValue.OfFloat(-2147483648f)),
        ("2147483648", null, SavedValue.OfFloat(2147483648f)),
        ("-2147483649", null, SavedValue.OfFloat(-2147483649f)),
        ("99999999999999999999", null, SavedValue.OfFloat(1e20f)),
        ("1e20", null, SavedValue.OfFloat(1e20f)),
        ("-1e20", null, SavedValue.OfFloat(-1e20f)),
        ("1e300", null, null),
        ("-1e300", null, null),
        ("1e400", null, null),
        ("3.4028235e38", null, SavedValue.OfFloat(float.MaxValue)),
        ("1e-50", null, SavedValue.OfFloat(0f)),
        ("0.1", null, SavedValue.OfFloat(0.1f)),
        ("-0.0", SavedValue.OfInt(0), SavedValue.OfFloat(-0f)),
    ];

    private IEnumerable<SaveFileCase> HugeAndNegative()
    {
        int n = 0;
        string[] intKeys = ["CurrentMoney", "CharacterSkinID", "CurrentLevelIndex", "SelectedEnvironment"];
        foreach (var (json, asInt, asFloat) in Extremes)
        {
            foreach (string key in intKeys)
            {
                yield return Replaced($"extreme {n++}: \"{key}\" = {json}", "huge or negative", key, $"{{\"type\": \"int\", \"value\": {json}}}", asInt);
            }
            yield return Replaced($"extreme {n++}: \"Sound\" = {json}", "huge or negative", "Sound", $"{{\"type\": \"float\", \"value\": {json}}}", asFloat);
        }
        // Every value at once at the edges of the range.
        for (int i = 0; i < 20; i++)
        {
            // These values lie within their types, so the load is expected to be clean and to keep
            // them as they are. What the start then does to a skin outside the catalogue is judged
            // by SaveExpectation.Check.
            var entries = new Dictionary<string, SavedValue>(StringComparer.Ordinal)
            {
                ["CurrentMoney"] = SavedValue.OfInt(Edge()),
                ["CharacterSkinID"] = SavedValue.OfInt(Edge()),
                ["CurrentLevelIndex"] = SavedValue.OfInt(Edge()),
                ["SelectedEnvironment"] = SavedValue.OfInt(Edge()),
                ["Sound"] = SavedValue.OfFloat(_random.Next(4) switch { 0 => float.NaN, 1 => float.NegativeInfinity, 2 => -1f, _ => float.MaxValue }),
            };
            var save = MakeGoodSave(entries);
            yield return new SaveFileCase("huge or negative", $"extreme {n++}: all at the edges", Bytes(save.Bytes), new SaveExpectation { Clean = true, Exact = entries });
        }
    }

    /// <summary>
    /// The last arm gives one of the three highest ints, and the negative arm -1 to -999; neither
    /// can overflow.
    /// </summary>
    private int Edge() => _random.Next(5) switch { 0 => int.MinValue, 1 => int.MaxValue, 2 => -1, 3 => -_random.Next(1, 1000), _ => int.MaxValue - _random.Next(3) };

    // The good save with one entry's text replaced; the entry is kept as result says, or left out.
    private SaveFileCase Replaced(string name, string kind, string key, string entryJson, SavedValue? result)
    {
        var entries = RandomEntries();
        // Makes sure the key is present, since RandomEntries may have left it out. The 0 is not
        // written to the file: entryText puts entryJson in its place.
        entries[key] = SavedValue.OfInt(0);
        var save = MakeGoodSave(entries, (k, v) => k == key ? entryJson : v.Json);
        // A copy, because save.Entries is the very dictionary that MakeGoodSave was given.
        var expected = new Dictionary<string, SavedValue>(save.Entries, StringComparer.Ordinal);
        if (result is { } value) expected[key] = value;
        else expected.Remove(key);
        // Two independent answers must agree before the case is used: the table's result and the
        // oracle's reading of the bytes. CheckLoaded compares them without the start's changes to
        // skin and environment. A mismatch stops the generation, as a wrong table would otherwise
        // be blamed on the game.
        var check = SaveFileOracle.Evaluate(save.Bytes);
        if (check?.Exact is null || check.CheckLoaded(expected) is not null)
            throw new InvalidOperationException($"The corpus and the second reading disagree on '{name}': {check?.CheckLoaded(expected) ?? "no answer"}");
        // An entry left out means the save was mended. For a kept one the oracle decides whether
        // its spelling counts as clean.
        return new SaveFileCase(kind, name, Bytes(save.Bytes), new SaveExpectation { Clean = result is not null && check.Clean, Exact = expected });
    }

    private IEnumerable<SaveFileCase> Structure()
    {
        // Fixed values, though the order of the keys is still shuffled. The Replace calls below
        // search for the exact text MakeGoodSave writes, and string.Replace returns its input
        // unchanged when nothing matches, so a change of layout there must be followed here.
        var good = MakeGoodSave(new Dictionary<string, SavedValue>(StringComparer.Ordinal)
        {
            ["Sound"] = SavedValue.OfFloat(0f),
            ["CurrentMoney"] = SavedValue.OfInt(1234),
            ["CharacterSkinID"] = SavedValue.OfInt(3),
            ["CurrentLevelIndex"] = SavedValue.OfInt(41),
            ["SelectedEnvironment"] = SavedValue.OfInt(2),
            ["Extra"] = SavedValue.OfString(ExtraText),
        });
        string body = Encoding.UTF8.GetString(good.Bytes);
        var all = new SaveExpectation { Clean = true, Exact = good.Entries };
        var mendedAll = new SaveExpectation { Clean = false, Exact = good.Entries };
        yield return new SaveFileCase("structure", "empty", Text(""), SaveExpectation.Defaults());
        yield return new SaveFileCase("structure", "only white space", Text(" \n\t\n"), SaveExpectation.Defaults());
        yield return new SaveFileCase("structure", "a byte-order mark only", Bytes([0xEF, 0xBB, 0xBF]), SaveExpectation.Defaults());
        yield return new SaveFileCase("structure", "byte-order mark", Bytes([0xEF, 0xBB, 0xBF, .. good.Bytes]), all);
        yield return new SaveFileCase("structure", "comments and trailing commas", Text("// saved by hand\n" + body.Replace("\n  }\n}", ",\n  }, /* end */\n}", StringComparison.Ordinal)), all);
        yield return new SaveFileCase("structure", "array at the root", Text("[" + body + "]"), SaveExpectation.Defaults());
        yield return new SaveFileCase("structure", "string at the root", Text("\"preferences\""), SaveExpectation.Defaults());
        yield return new SaveFileCase("structure", "null", Text("null"), SaveExpectation.Defaults());
        yield return new SaveFileCase("structure", "number", Text("42"), SaveExpectation.Defaults());
        // A version the game does not know gives up the whole save, even though its entries could
        // be read.
        yield return new SaveFileCase("structure", "newer version", Text(body.Replace("\"version\": 1", "\"version\": 2", StringComparison.Ordinal)), SaveExpectation.Defaults());
        yield return new SaveFileCase("structure", "negative version", Text(body.Replace("\"version\": 1", "\"version\": -1", StringComparison.Ordinal)), SaveExpectation.Defaults());
        // Here and in the next two cases the version is unusual or missing, not a different
        // number: the entries are kept, but the save counts as mended.
        yield return new SaveFileCase("structure", "version as text", Text(body.Replace("\"version\": 1", "\"version\": \"1\"", StringComparison.Ordinal)), mendedAll);
        yield return new SaveFileCase("structure", "version 1.0", Text(body.Replace("\"version\": 1", "\"version\": 1.0", StringComparison.Ordinal)), mendedAll);
        yield return new SaveFileCase("structure", "no version", Text(body.Replace("\"version\": 1,", "", StringComparison.Ordinal)), mendedAll);
        // The pattern matches the root's closing brace alone, as the brace of the entries is
        // indented. The version now appears first as 1 and then as 3, so entries already read must
        // still be given up when the later one turns up.
        yield return new SaveFileCase("structure", "newer version after the entries", Text(body.Replace("\n}", ",\n  \"version\": 3\n}", StringComparison.Ordinal)), SaveExpectation.Defaults());
        yield return new SaveFileCase("structure", "entries as an array", Text("{\"version\": 1, \"entries\": [1, 2]}"), SaveExpectation.Defaults());
        yield return new SaveFileCase("structure", "entries null", Text("{\"version\": 1, \"entries\": null}"), SaveExpectation.Defaults());
        yield return new SaveFileCase("structure", "no entries", Text("{\"version\": 1}"), SaveExpectation.Defaults());
        // Clean, unlike the cases around it: an empty object is a valid save in which nothing was
        // lost.
        yield return new SaveFileCase("structure", "empty entries", Text("{\"version\": 1, \"entries\": {}}"), SaveExpectation.Defaults(clean: true));
        yield return new SaveFileCase("structure", "another program's JSON", Text("{\"window\": {\"width\": 540}, \"recent\": [\"a\", \"b\"]}"), SaveExpectation.Defaults());
        yield return new SaveFileCase("structure", "unknown fields beside the entries", Text(body.Replace("\"version\": 1,", "\"version\": 1, \"written\": {\"by\": [1, 2, {}]},", StringComparison.Ordinal)), all);
        yield return new SaveFileCase("structure", "garbage after the object", Bytes([.. good.Bytes, .. "}}garbage\u0000"u8]), mendedAll);
        yield return new SaveFileCase("structure", "a second object after the first", Bytes([.. good.Bytes, .. good.Bytes]), mendedAll);
        var doubled = new Dictionary<string, SavedValue>(good.Entries, StringComparer.Ordinal) { ["CurrentMoney"] = SavedValue.OfInt(77) };
        // The added entry goes in before the closing braces, so it follows the 1234 wherever the
        // shuffle put that one.
        yield return new SaveFileCase("structure", "a key twice, the last one wins", Text(body.Replace("\n  }\n}", ",\n    \"CurrentMoney\": {\"type\": \"int\", \"value\": 77}\n  }\n}", StringComparison.Ordinal)),
            new SaveExpectation { Clean = false, Exact = doubled });
        var deep = new Dictionary<string, SavedValue>(good.Entries, StringComparer.Ordinal);
        deep.Remove("Extra");
        var deepSave = MakeGoodSave(deep);
        string nested = new string('[', 500) + new string(']', 500);
        // The nested entry comes last, so the entries before it must survive its failure. "Zzz" is
        // not among SaveExpectation.Keys, so the check looks at the other entries and not at this
        // one.
        yield return new SaveFileCase("structure", "an entry nested 500 deep", Text(Encoding.UTF8.GetString(deepSave.Bytes).Replace("\n  }\n}", ",\n    \"Zzz\": {\"type\": \"string\", \"value\": " + nested + "}\n  }\n}", StringComparison.Ordinal)),
            new SaveExpectation { Clean = false, Exact = deepSave.Entries });
        // 0xC3 opens a two-byte sequence, but 0x28 cannot continue it. The entry with the broken
        // key is dropped, and the one after it must still be read.
        yield return new SaveFileCase("structure", "invalid UTF-8 in a key", Bytes([.. "{\"version\": 1, \"entries\": {\""u8, 0xC3, 0x28, .. "\": {\"type\": \"int\", \"value\": 1}, \"CurrentMoney\": {\"type\": \"int\", \"value\": 5}}}"u8]),
            new SaveExpectation { Clean = false, Exact = new Dictionary<string, SavedValue> { ["CurrentMoney"] = SavedValue.OfInt(5) } });
        // 0xFF occurs nowhere in valid UTF-8. Extra is dropped as a whole, not repaired, and
        // CurrentMoney after it is kept.
        yield return new SaveFileCase("structure", "invalid UTF-8 in a value", Bytes([.. "{\"version\": 1, \"entries\": {\"Extra\": {\"type\": \"string\", \"value\": \"a"u8, 0xFF, .. "\"}, \"CurrentMoney\": {\"type\": \"int\", \"value\": 5}}}"u8]),
            new SaveExpectation { Clean = false, Exact = new Dictionary<string, SavedValue> { ["CurrentMoney"] = SavedValue.OfInt(5) } });
        for (int i = 0; i < 50; i++)
        {
            var noise = new byte[_random.Next(1, 4096)];
            _random.NextBytes(noise);
            // A leading brace could open an object, and the expectation here is fixed without
            // asking the oracle. The length is at least 1, so the first byte exists.
            if (noise[0] == (byte)'{') noise[0] = 0;
            yield return new SaveFileCase("structure", $"random bytes {i} ({noise.Length})", Bytes(noise), SaveExpectation.Defaults());
        }
        for (int i = 0; i < 20; i++)
        {
            int length = _random.Next(1, 2000);
            var text = new StringBuilder();
            const string alphabet = "{}[]\":,0123456789.-eE truefalsnul\n\\";
            for (int c = 0; c < length; c++) text.Append(alphabet[_random.Next(alphabet.Length)]);
            byte[] bytes = Encoding.UTF8.GetBytes(text.ToString());
            // The alphabet has no letter i, so "entries" cannot be spelled out plainly; where the
            // text is not JSON, no entry is expected to be rescued from it.
            SaveExpectation expected = SaveFileOracle.Evaluate(bytes) ?? SaveExpectation.Defaults();
            yield return new SaveFileCase("structure", $"random JSON-like text {i}", Bytes(bytes), expected);
        }
    }

    private IEnumerable<SaveFileCase> Sizes()
    {
        // The limit itself must still load; one byte more must be refused, however valid the
        // content.
        foreach (int size in new[] { PreferenceStore.MaxFileBytes, PreferenceStore.MaxFileBytes + 1, 5 * PreferenceStore.MaxFileBytes })
        {
            var entries = RandomEntries();
            entries.Remove("Extra");
            var save = MakeGoodSave(entries);
            // Pad with white space inside the object, so that the file is valid JSON of exactly this size.
            byte[] padded = new byte[size];
            Array.Fill(padded, (byte)' ');
            // Copies everything before the root's closing brace. That brace and the line break go
            // to the last two bytes, so the spaces between lie inside the object and the size is
            // exact.
            int head = save.RootEnd - 1;
            save.Bytes.AsSpan(0, head).CopyTo(padded);
            padded[^2] = (byte)'}';
            padded[^1] = (byte)'\n';
            var expected = size <= PreferenceStore.MaxFileBytes ? new SaveExpectation { Clean = true, Exact = entries } : SaveExpectation.Defaults();
            yield return new SaveFileCase("size", $"a save of {size} bytes", Bytes(padded), expected);
        }
    }

    private IEnumerable<SaveFileCase> NotFiles()
    {
        string[] kinds = ["folder", "fifo", "link to /dev/zero", "link to /dev/null", "dangling link", "link loop", "link to a folder"];
        foreach (string kind in kinds)
        {
            // The file is made when the case is placed. None of these can be read as a save, so
            // the start must come to the defaults and not hang or fail.
            for (int i = 0; i < 3; i++) yield return new SaveFileCase("not a file", $"{kind} {i}", path => NonRegularFiles.Make(kind, path), SaveExpectation.Defaults());
        }
        foreach (string device in new[] { "/dev/urandom", "/dev/full", "/dev/tty" })
        {
            // Devices differ between systems, so a link is made just for those present while the
            // corpus is generated.
            if (File.Exists(device)) yield return new SaveFileCase("not a file", "link to " + device, path => File.CreateSymbolicLink(path, device), SaveExpectation.Defaults());
        }
        yield return new SaveFileCase("not a file", "a socket", path =>
        {
            // Held open for the rest of the suite: closing it removes its file.
            var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            // Binding is what creates the socket's file at the path.
            socket.Bind(new UnixDomainSocketEndPoint(path));
            lock (Sockets) Sockets.Add(socket);
        }, SaveExpectation.Defaults());
        for (int i = 0; i < 3; i++)
        {
            var save = MakeGoodSave();
            yield return new SaveFileCase("not a file", $"a link to a good save elsewhere {i}", path =>
            {
                // The target lies beside the link under its own name. A link to a regular file is
                // followed and must load as cleanly as the file itself.
                string target = path + ".elsewhere";
                File.WriteAllBytes(target, save.Bytes);
                File.CreateSymbolicLink(path, target);
            }, new SaveExpectation { Clean = true, Exact = save.Entries });
        }
    }

    // The last level of the range, won: progress stays there instead of wrapping to level 0.
    private SaveFileCase TopLevelWin()
    {
        // One more than int.MaxValue does not fit an int, so the level after this win cannot be
        // stored as a plain increment.
        var entries = new Dictionary<string, SavedValue>(StringComparer.Ordinal) { ["CurrentLevelIndex"] = SavedValue.OfInt(int.MaxValue) };
        var save = MakeGoodSave(entries);
        // The run gets 20,000 frames in place of the default 40, so that the built-in player has
        // time to play the level.
        return new SaveFileCase("huge or negative", "a win at the last level index", Bytes(save.Bytes), new SaveExpectation { Clean = true, Exact = entries }, Frames: 20_000);
    }
}
