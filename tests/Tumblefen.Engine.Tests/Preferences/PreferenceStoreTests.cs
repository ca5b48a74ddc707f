/*
 * Exercises the preference store against real files: round trips, change tracking, background and
 * delayed saves, damaged or odd files, blocked paths and killed writer processes. xUnit builds a
 * new instance of the class for each test, so each test works in its own temporary folder with its
 * own log, and Dispose removes the folder afterwards. A test typically changes a store, makes it
 * save through Save, Flush or Dispose, and then loads the file into a second store, because the
 * first one would answer from memory. PreferenceCrashWriter supplies rounds of values that belong
 * together, both here and in a child process.
 */
using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.Json;
using Tumblefen.Engine.Diagnostics;
using Tumblefen.Engine.Preferences;
using Xunit.Abstractions;
using Tumblefen.Tests.Shared;

namespace Tumblefen.Engine.Tests.Preferences;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly ITestOutputHelper _output;
    private readonly string _directory = Directory.CreateTempSubdirectory("tumblefen-preferences-").FullName;
    private readonly EngineLog _log = new() { Echo = false };

    public PreferenceStoreTests(ITestOutputHelper output) => _output = output;

    private string FilePath => Path.Combine(_directory, PreferenceStore.FileName);

    public void Dispose() => Directory.Delete(_directory, recursive: true);

    /// <summary>
    /// Opens a file with one good entry and ends after its comma, so a case appends at least one
    /// more entry and whatever closing braces it wants. Finding "A" afterwards shows that the good
    /// part was read.
    /// </summary>
    private const string Header = "{\"version\":1,\"entries\":{\"A\":{\"type\":\"int\",\"value\":1},";

    // Files with nothing of the format to keep: set aside whole.
    public static TheoryData<string, byte[]> UnusableFiles => new()
    {
        { "empty", [] },
        { "binary garbage", [0x00, 0xFF, 0x13, 0x37, 0x89, 0x50, 0x4B, 0x03, 0x04] },
        { "array at the root", Encoding.UTF8.GetBytes("[1,2,3]") },
        { "newer version", Encoding.UTF8.GetBytes("{\"version\":2,\"entries\":{\"A\":{\"type\":\"int\",\"value\":1}}}") },
        { "entries not an object", Encoding.UTF8.GetBytes("{\"version\":1,\"entries\":[]}") },
        { "another program's JSON", Encoding.UTF8.GetBytes("{\"second\": \"garbage\"}") },
        { "cut before the entries", Encoding.UTF8.GetBytes("{\"version\":1,\"entr") },
        { "larger than the limit", Encoding.UTF8.GetBytes(Header + "\"B\":{\"type\":\"string\",\"value\":\"" + new string('x', PreferenceStore.MaxFileBytes) + "\"}}}") },
    };

    // Files with some bad entries: each bad one is left out alone, "A" (and whatever else is good) is kept.
    public static TheoryData<string, byte[], string[]> MendableFiles => new()
    {
        { "invalid UTF-8 in a key", [.. Encoding.UTF8.GetBytes(Header + "\""), 0xC3, 0x28, .. "\":{\"type\":\"int\",\"value\":1},\"B\":{\"type\":\"int\",\"value\":2}}}"u8], ["A", "B"] },
        { "truncated", Encoding.UTF8.GetBytes(Header + "\"B\":{\"type\":\"int\",\"value\":2},\"Sound\":{\"type\":\"flo"), ["A", "B"] },
        { "garbage after an entry", Encoding.UTF8.GetBytes(Header + "\"B\":{\"type\":\"int\",\"value\":2}}}\u0000\u0013garbage"), ["A", "B"] },
        { "untyped value", Encoding.UTF8.GetBytes(Header + "\"B\":7}}"), ["A"] },
        { "unknown type", Encoding.UTF8.GetBytes(Header + "\"B\":{\"type\":\"bool\",\"value\":true}}}"), ["A"] },
        { "bool for a float", Encoding.UTF8.GetBytes(Header + "\"Sound\":{\"type\":\"float\",\"value\":false},\"C\":{\"type\":\"float\",\"value\":0.5}}}"), ["A", "C"] },
        { "int with a fraction", Encoding.UTF8.GetBytes(Header + "\"B\":{\"type\":\"int\",\"value\":2.5}}}"), ["A"] },
        { "int beyond 32 bits", Encoding.UTF8.GetBytes(Header + "\"B\":{\"type\":\"int\",\"value\":2147483648}}}"), ["A"] },
        { "float beyond 32 bits", Encoding.UTF8.GetBytes(Header + "\"B\":{\"type\":\"float\",\"value\":1e300}}}"), ["A"] },
        { "string holding a number", Encoding.UTF8.GetBytes(Header + "\"B\":{\"type\":\"string\",\"value\":3}}}"), ["A"] },
        { "no value", Encoding.UTF8.GetBytes(Header + "\"B\":{\"type\":\"int\"}}}"), ["A"] },
        { "no version", Encoding.UTF8.GetBytes("{\"entries\":{\"A\":{\"type\":\"int\",\"value\":1}}}"), ["A"] },
        { "key twice", Encoding.UTF8.GetBytes(Header + "\"A\":{\"type\":\"int\",\"value\":1}}}"), ["A"] },
    };

    [Fact]
    public void Values_SurviveSaveAndLoad_WithTypeAndExactBits()
    {
        int[] ints = [0, -1, int.MinValue, int.MaxValue];
        // Values that a lossy text form would change: negative zero, the smallest and largest
        // magnitudes, fractions that need all their digits, and three that JSON has no number for.
        float[] floats = [0.1f, 1f / 3f, -0f, float.Epsilon, float.MaxValue, float.MinValue, 16777216f, float.NaN, float.PositiveInfinity, float.NegativeInfinity];
        string[] strings = ["", "plain", "quote \" backslash \\ newline \n tab \t", "ünïcödé ✓ 🎮", "</script>&"];
        var store = new PreferenceStore(FilePath, _log);
        for (int i = 0; i < ints.Length; i++) store.SetInt("int " + i, ints[i]);
        for (int i = 0; i < floats.Length; i++) store.SetFloat("float " + i, floats[i]);
        // The keys hold quotes and a non-ASCII sign, so that escaping is checked for keys as well
        // as for values.
        for (int i = 0; i < strings.Length; i++) store.SetString("string \"" + i + "\" ✓", strings[i]);
        store.Save();

        PreferenceStore reloaded = Reopen();

        for (int i = 0; i < ints.Length; i++)
        {
            Assert.Equal(ints[i], reloaded.GetInt("int " + i, 12345));
            // Asking with the wrong type gives the default, which shows that the stored type came
            // back with the number. Neither -7 nor 12345 is among the values, so a default can't
            // pass for a stored one.
            Assert.Equal(-7f, reloaded.GetFloat("int " + i, -7f));
        }
        for (int i = 0; i < floats.Length; i++)
        {
            // Compared as bits, because negative zero equals zero as a float and would pass even
            // if its sign were lost.
            Assert.Equal(BitConverter.SingleToInt32Bits(floats[i]), BitConverter.SingleToInt32Bits(reloaded.GetFloat("float " + i, 12345f)));
            Assert.Equal(-7, reloaded.GetInt("float " + i, -7));
        }
        for (int i = 0; i < strings.Length; i++)
        {
            Assert.Equal(strings[i], reloaded.GetString("string \"" + i + "\" ✓", "missing"));
        }
        Assert.False(reloaded.IsDirty);
    }

    [Fact]
    public void Get_ReturnsDefault_WhenKeyIsAbsentOrHoldsAnotherType()
    {
        var store = new PreferenceStore(FilePath, _log);
        Assert.Equal(0, store.GetInt("Missing"));
        Assert.Equal(0f, store.GetFloat("Missing"));
        Assert.Equal("", store.GetString("Missing"));

        // One key takes a float, a string and an int in turn. A set replaces the value together
        // with its type, and after each one a getter of another type falls back to its default.
        store.SetFloat("Sound", 1f);
        Assert.Equal(7, store.GetInt("Sound", 7));
        Assert.Equal("none", store.GetString("Sound", "none"));

        store.SetString("Sound", "on");
        Assert.Equal(-1f, store.GetFloat("Sound", -1f));
        Assert.Equal("on", store.GetString("Sound"));

        store.SetInt("Sound", 0);
        Assert.Equal("none", store.GetString("Sound", "none"));
        Assert.Equal(0, store.GetInt("Sound", 5));
        Assert.True(store.HasKey("Sound"));
    }

    [Fact]
    public void DeleteKeyAndDeleteAll_RemoveEntries_FromMemoryAndFile()
    {
        var store = new PreferenceStore(FilePath, _log);
        store.SetInt("CurrentMoney", 25);
        store.SetFloat("Sound", 1f);
        store.SetString("Name", "Fen");
        store.Save();

        store.DeleteKey("Name");
        Assert.False(store.HasKey("Name"));
        Assert.True(store.SaveIfDirty());
        // SaveIfDirty only hands the values to the writer; the file can be relied on once Flush
        // has waited for it.
        store.Flush();
        PreferenceStore reloaded = Reopen();
        Assert.False(reloaded.HasKey("Name"));
        Assert.Equal(25, reloaded.GetInt("CurrentMoney"));

        store.DeleteAll();
        Assert.False(store.HasKey("CurrentMoney") || store.HasKey("Sound"));
        Assert.Equal(5, store.GetInt("CurrentMoney", 5));
        store.Dispose();
        reloaded = Reopen();
        Assert.False(reloaded.HasKey("CurrentMoney") || reloaded.HasKey("Sound"));
    }

    [Fact]
    public void IsDirty_IsSetByRealChangesOnly_AndClearedOnceTheWriterIsDone()
    {
        var store = new PreferenceStore(FilePath, _log);
        Assert.False(store.IsDirty);
        Assert.False(store.SaveIfDirty());
        store.Flush();
        Assert.False(File.Exists(FilePath));

        store.SetInt("CurrentMoney", 25);
        Assert.True(store.IsDirty);
        Assert.True(store.SaveIfDirty());
        // Handed over once: the next frames wait for the writer instead of handing the same values again.
        Assert.False(store.SaveIfDirty());
        store.Flush();
        Assert.False(store.IsDirty);
        Assert.True(File.Exists(FilePath));
        Assert.False(store.SaveIfDirty());

        // Setting the value already held and deleting a key that isn't there change nothing.
        store.SetInt("CurrentMoney", 25);
        store.DeleteKey("Missing");
        Assert.False(store.IsDirty);

        // The same number under another type is a change, since the type is stored too.
        store.SetFloat("CurrentMoney", 25f);
        Assert.True(store.IsDirty);
        store.Save();
        Assert.False(store.IsDirty);

        store.SetFloat("CurrentMoney", -0f);
        Assert.True(store.IsDirty);
        store.Save();

        store.DeleteAll();
        Assert.True(store.IsDirty);
        store.Save();
        store.DeleteAll();
        Assert.False(store.IsDirty);
        Assert.Empty(_log.Entries);
    }

    // With a save interval, changes that come quickly after a save wait and go together once it has passed; a change after
    // a quiet spell, one asked to be saved soon, and the exit save go at once. Every save on disk is whole and the newest.
    [Fact]
    public void SaveInterval_GathersQuickChanges_ButSaveSoonAndTheExitSaveDoNotWait()
    {
        var time = new ManualTime();
        var store = new PreferenceStore(FilePath, _log, time) { SaveInterval = TimeSpan.FromSeconds(1) };
        int Saved()
        {
            store.Flush();
            return Reopen().GetInt("CurrentMoney");
        }

        store.SetInt("CurrentMoney", 1);
        Assert.True(store.SaveIfDirty());
        Assert.Equal(1, Saved());
        time.Advance(TimeSpan.FromSeconds(0.4));
        store.SetInt("CurrentMoney", 2);
        Assert.False(store.SaveIfDirty());
        time.Advance(TimeSpan.FromSeconds(0.4));
        store.SetInt("CurrentMoney", 3);
        Assert.False(store.SaveIfDirty());
        Assert.True(store.IsDirty);
        // 0.4 + 0.4 + 0.2 makes exactly the interval of 1 second since the first save, which
        // counts as passed. The changes at 0.4 and 0.8 don't restart the wait, and this one save
        // covers both.
        time.Advance(TimeSpan.FromSeconds(0.2));
        Assert.True(store.SaveIfDirty());
        Assert.False(store.SaveIfDirty());

        store.SetInt("CurrentMoney", 4);
        // Lifts the wait for the next save, although no time has passed since the last one. That
        // save starts a new interval, so the 5 set right after it has to wait again.
        store.SaveSoon();
        Assert.True(store.SaveIfDirty());
        store.SetInt("CurrentMoney", 5);
        Assert.False(store.SaveIfDirty());
        time.Advance(TimeSpan.FromSeconds(5));
        Assert.True(store.SaveIfDirty());
        Assert.Equal(5, Saved());

        store.SetInt("CurrentMoney", 6);
        Assert.False(store.SaveIfDirty());
        // The 6 is still held back by the interval; Dispose writes it without the clock moving on.
        store.Dispose();
        Assert.Equal(6, Reopen().GetInt("CurrentMoney"));
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void Dispose_WaitsForTheBackgroundSave_AndLaterSavesDoNothing()
    {
        var store = new PreferenceStore(FilePath, _log);
        PreferenceCrashWriter.WriteRound(store, 7);
        Assert.True(store.SaveIfDirty());

        store.Dispose();

        Assert.False(store.IsDirty);
        Assert.Equal(7, PreferenceCrashWriter.ReadCompleteRound(Reopen()));
        // A disposed store still takes values in memory, but SaveIfDirty, Save and a second
        // Dispose leave the file as it is, so round 7 stays on disk.
        store.SetInt("Round", 8);
        Assert.False(store.SaveIfDirty());
        store.Save();
        store.Dispose();
        Assert.Equal(7, Reopen().GetInt("Round"));
        Assert.Empty(Directory.GetFiles(_directory, "*.tmp-*"));
    }

    [Fact]
    public void Save_FlushesTheNewFoldersAndThenTheFolderAfterTheRename()
    {
        if (!OperatingSystem.IsLinux()) return;
        // Two levels are missing, so the save has to create both, and the list should start with a
        // flush of each one's parent.
        string folder = Path.Combine(_directory, "new", "data");
        string filePath = Path.Combine(folder, PreferenceStore.FileName);
        var flushed = new List<(string Folder, int RoundOnDisk)>();
        void OnFlushed(string directory)
        {
            // Other tests save beside this one.
            if (!directory.StartsWith(_directory, StringComparison.Ordinal)) return;
            // Notes which round a reader would find at the moment of the flush, or -1 while the
            // file doesn't exist; that is what tells a flush before the rename from one after it.
            // The separate log keeps this extra reading out of the test's own.
            int round = File.Exists(filePath) ? new PreferenceStore(filePath, new EngineLog { Echo = false }).GetInt("Round", -1) : -1;
            lock (flushed) flushed.Add((directory, round));
        }
        NativeFiles.DirectoryFlushed += OnFlushed;
        try
        {
            var store = new PreferenceStore(filePath, _log);
            PreferenceCrashWriter.WriteRound(store, 5);
            store.Save();
        }
        finally
        {
            NativeFiles.DirectoryFlushed -= OnFlushed;
        }

        // Each folder made is recorded in its parent; the rename is recorded in the file's folder, after it happened.
        Assert.Equal([(_directory, -1), (Path.Combine(_directory, "new"), -1), (folder, 5)], flushed);
    }

    [Fact]
    public void NullPath_KeepsValuesForTheRun_AndWritesNothing()
    {
        var store = new PreferenceStore(null, _log);
        store.SetInt("CurrentMoney", 25);

        // Without a path there is nowhere to save to: SaveIfDirty refuses even with a fresh
        // change, and Save and Dispose pass without a log entry.
        Assert.False(store.SaveIfDirty());
        store.Save();
        store.Dispose();

        Assert.Null(store.FilePath);
        Assert.Equal(25, store.GetInt("CurrentMoney"));
        Assert.False(store.IsDirty);
        Assert.Empty(Directory.GetFileSystemEntries(_directory));
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void Save_WritesVersionedTypedEntries_AsIndentedJson()
    {
        var store = new PreferenceStore(FilePath, _log);
        store.SetFloat("Sound", 0.1f);
        store.SetInt("CurrentMoney", 25);
        store.SetString("Name", "Fen");
        store.Save();

        string text = File.ReadAllText(FilePath);
        using JsonDocument document = JsonDocument.Parse(text);
        JsonElement root = document.RootElement;
        Assert.Equal(1, root.GetProperty("version").GetInt32());
        JsonElement entries = root.GetProperty("entries");
        Assert.Equal("float", entries.GetProperty("Sound").GetProperty("type").GetString());
        // The raw text shows that the float is written in its shortest form; widened to a double
        // first it would read 0.10000000149011612.
        Assert.Equal("0.1", entries.GetProperty("Sound").GetProperty("value").GetRawText());
        Assert.Equal("int", entries.GetProperty("CurrentMoney").GetProperty("type").GetString());
        Assert.Equal(25, entries.GetProperty("CurrentMoney").GetProperty("value").GetInt32());
        Assert.Equal("Fen", entries.GetProperty("Name").GetProperty("value").GetString());
        Assert.Contains("\n  \"entries\": {\n", text, StringComparison.Ordinal);
    }

    [Fact]
    public void Constructor_ReadsHandEditedFile_WithByteOrderMarkCommentsTrailingCommasAndIntegralNumbers()
    {
        // The entries take several liberties: a whole number for a float, a comment, a value ahead
        // of its type, 7.0 and -2e0 as ints because they have no fraction, an infinity as a
        // string, and a comma after the last entry. The encoding puts a byte order mark in front.
        File.WriteAllText(FilePath,
            "{\"version\":1,\"entries\":{\"Sound\":{\"type\":\"float\",\"value\":1},"
            + "\"CurrentMoney\":{\"type\":\"int\",\"value\":25}, // raised by hand\n"
            + "\"CurrentLevelIndex\":{\"value\":7.0,\"type\":\"int\"},\"CharacterSkinID\":{\"type\":\"int\",\"value\":-2e0},"
            + "\"SelectedEnvironment\":{\"type\":\"float\",\"value\":\"-Infinity\"},}}",
            new UTF8Encoding(encoderShouldEmitUTF8Identifier: true));

        PreferenceStore store = Reopen();

        Assert.Equal(1f, store.GetFloat("Sound"));
        Assert.Equal(25, store.GetInt("CurrentMoney"));
        Assert.Equal(float.NegativeInfinity, store.GetFloat("SelectedEnvironment"));
        Assert.Equal(7, store.GetInt("CurrentLevelIndex"));
        Assert.Equal(-2, store.GetInt("CharacterSkinID"));
        Assert.False(store.IsDirty);
    }

    [Theory]
    [MemberData(nameof(UnusableFiles))]
    public void Constructor_SetsFileAsideAndStartsFromDefaults_WhenFileIsUnusable(string name, byte[] content)
    {
        File.WriteAllBytes(FilePath, content);

        var store = new PreferenceStore(FilePath, _log);

        Assert.False(store.HasKey("A"), name);
        Assert.Equal(42, store.GetInt("A", 42));
        Assert.False(store.IsDirty);
        // The file is moved, not copied: the path is free again and the bytes are kept unchanged
        // under the new name. Nothing was salvaged, so the store isn't dirty, and the log holds
        // one error that names both paths.
        Assert.False(File.Exists(FilePath));
        string kept = Assert.Single(Directory.GetFiles(_directory, PreferenceStore.FileName + ".corrupt-*"));
        Assert.Equal(content, File.ReadAllBytes(kept));
        LogEntry error = Assert.Single(_log.Entries);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Contains(FilePath, error.Message, StringComparison.Ordinal);
        Assert.Contains(kept, error.Message, StringComparison.Ordinal);

        store.SetInt("A", 3);
        store.Save();
        Assert.Equal(3, Reopen().GetInt("A"));
    }

    [Theory]
    [MemberData(nameof(MendableFiles))]
    public void Constructor_MendsEntryByEntry_KeepingTheGoodOnesAndACopyOfTheOriginal(string name, byte[] content, string[] kept)
    {
        File.WriteAllBytes(FilePath, content);

        var store = new PreferenceStore(FilePath, _log);

        foreach (string key in kept) Assert.True(store.HasKey(key), name + ": " + key);
        // "Sound" is the name of the damaged entry in the truncated case and in the one with a
        // bool for a float; the other cases don't contain it.
        Assert.False(store.HasKey("Sound"), name);
        Assert.Equal(1, store.GetInt("A"));
        LogEntry warning = Assert.Single(_log.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        // Unlike an unusable file, a mendable one is copied, and the log gets a warning in place
        // of an error.
        string copy = Assert.Single(Directory.GetFiles(_directory, PreferenceStore.FileName + ".corrupt-*"));
        Assert.Contains(copy, warning.Message, StringComparison.Ordinal);
        Assert.Equal(content, File.ReadAllBytes(copy));
        // The original stays in place until the mended values replace it.
        Assert.Equal(content, File.ReadAllBytes(FilePath));
        // The mended values differ from the file, so the store counts them as a change to save.
        // Dispose then writes them, and Reopen finds a file that gives no warning any more.
        Assert.True(store.IsDirty);

        store.Dispose();
        PreferenceStore reloaded = Reopen();
        foreach (string key in kept) Assert.True(reloaded.HasKey(key), name + ": " + key);
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("fifo")]
    [InlineData("link to /dev/zero")]
    [InlineData("link to /dev/null")]
    [InlineData("dangling link")]
    [InlineData("link loop")]
    [InlineData("link to a folder")]
    public async Task Constructor_SetsAsideWhatIsNotARegularFile_WithoutBlockingOrReadingIt(string kind)
    {
        if (!NonRegularFiles.Supported) return;
        NonRegularFiles.Make(kind, FilePath);

        // A FIFO would block an ordinary open for ever, so the store is built where a hang shows as a failure.
        PreferenceStore store = await Task.Run(() => new PreferenceStore(FilePath, _log)).WaitAsync(TimeSpan.FromSeconds(10));

        Assert.False(store.HasKey("A"));
        LogEntry error = Assert.Single(_log.Entries);
        Assert.Equal(LogLevel.Error, error.Level);
        // GetFiles would not list a folder that was set aside, so entries of all kinds are
        // searched.
        string kept = Assert.Single(Directory.GetFileSystemEntries(_directory, PreferenceStore.FileName + ".corrupt-*"));
        Assert.Contains(kept, error.Message, StringComparison.Ordinal);
        Assert.False(Path.Exists(FilePath) || new FileInfo(FilePath).LinkTarget is not null, kind + ": still in the way");

        store.SetInt("A", 3);
        store.Dispose();
        Assert.Equal(3, Reopen().GetInt("A"));
    }

    [Fact]
    public void Constructor_KeepsEveryEarlierSetAsideFile_WhenFilesGoBadInTheSameSecond()
    {
        var time = new FixedTime(new DateTimeOffset(2026, 12, 23, 4, 15, 0, TimeSpan.Zero));
        string[] contents = ["first garbage", "{\"second\": \"garbage\"}", "third garbage"];
        foreach (string content in contents)
        {
            File.WriteAllText(FilePath, content);
            // The constructor alone moves the bad file away, which frees the path for the next
            // round's file. The clock stands still, so all three ask for the same name.
            _ = new PreferenceStore(FilePath, _log, time);
        }

        string[] kept = Directory.GetFiles(_directory, PreferenceStore.FileName + ".corrupt-*");
        // The order a folder is listed in isn't guaranteed. In ordinal order the name without a
        // suffix comes first, then -2 and -3, which is the order the files were written in.
        Array.Sort(kept, StringComparer.Ordinal);
        string stamped = FilePath + ".corrupt-20261223-041500";
        Assert.Equal([stamped, stamped + "-2", stamped + "-3"], kept);
        Assert.Equal(contents, kept.Select(File.ReadAllText));
        Assert.Equal(3, _log.ErrorCount);
    }

    [Theory]
    [InlineData("folder path is a file")]
    [InlineData("file path is a folder")]
    public void Save_KeepsValuesLogsOnceAndRetriesAfterAPause_WhenFileCannotBeWritten(string blockage)
    {
        var time = new ManualTime();
        string blocker = blockage == "folder path is a file" ? Path.Combine(_directory, "data") : FilePath;
        string filePath = blockage == "folder path is a file" ? Path.Combine(blocker, PreferenceStore.FileName) : FilePath;
        // The store is built before the path is blocked, because the constructor would set a
        // folder at the file path aside and so clear the way.
        var store = new PreferenceStore(filePath, _log, time);
        if (blockage == "folder path is a file") File.WriteAllText(blocker, "in the way");
        else Directory.CreateDirectory(blocker);
        store.SetInt("CurrentMoney", 25);

        // This fails and starts the pause. A new try is refused at 0 and at 1 second and allowed
        // at 2.5, so the pause ends somewhere between those two; the second failure adds no
        // further error.
        store.Save();
        Assert.False(store.SaveIfDirty());
        time.Advance(TimeSpan.FromSeconds(1));
        Assert.False(store.SaveIfDirty());
        time.Advance(TimeSpan.FromSeconds(1.5));
        Assert.True(store.SaveIfDirty());
        store.Flush();

        Assert.True(store.IsDirty);
        Assert.Equal(25, store.GetInt("CurrentMoney"));
        Assert.Equal(1, _log.ErrorCount);
        Assert.Contains(filePath, _log.Entries[0].Message, StringComparison.Ordinal);
        Assert.Empty(Directory.GetFiles(_directory, "*.tmp-*", SearchOption.AllDirectories));

        if (File.Exists(blocker)) File.Delete(blocker);
        else Directory.Delete(blocker);
        // The exit save doesn't sit out the pause: the clock still stands at the second failure,
        // and yet the value reaches the disk.
        store.Dispose();
        Assert.False(store.IsDirty);
        Assert.Equal(25, new PreferenceStore(filePath, _log).GetInt("CurrentMoney"));
        Assert.Equal(1, _log.ErrorCount);
        Assert.Contains(_log.Entries, e => e.Level == LogLevel.Information && e.Message.Contains("again", StringComparison.Ordinal));
    }

    [Fact]
    public void TryCreateDirectory_CreatesNestedFolders_AndRefusesAFileInTheWay()
    {
        string nested = Path.Combine(_directory, "a", "b", "tumblefen");
        Assert.True(PreferenceStore.TryCreateDirectory(nested, out _));
        Assert.True(Directory.Exists(nested));
        Assert.True(PreferenceStore.TryCreateDirectory(nested, out _));

        string file = Path.Combine(_directory, "file");
        File.WriteAllText(file, "x");
        Assert.False(PreferenceStore.TryCreateDirectory(file, out string? problem));
        Assert.Contains("not a folder", problem, StringComparison.Ordinal);
        Assert.False(PreferenceStore.TryCreateDirectory(Path.Combine(file, "below"), out problem));
        Assert.False(string.IsNullOrEmpty(problem));
    }

    [Fact]
    public void Constructor_LoadsPreviousSaveAndRemovesTemporaryFile_WhenSaveStoppedBeforeRename()
    {
        var store = new PreferenceStore(FilePath, _log);
        PreferenceCrashWriter.WriteRound(store, 1);
        store.Save();
        byte[] firstSave = File.ReadAllBytes(FilePath);
        PreferenceCrashWriter.WriteRound(store, 2);
        store.Save();
        byte[] secondSave = File.ReadAllBytes(FilePath);
        // Rebuilds the state of a save cut off before its rename: the earlier save whole under the
        // real name, beside it half of the next one under a temporary name.
        File.WriteAllBytes(FilePath, firstSave);
        string leftover = FilePath + ".tmp-0123456789abcdef";
        File.WriteAllBytes(leftover, secondSave[..(secondSave.Length / 2)]);

        PreferenceStore reloaded = Reopen();

        Assert.Equal(1, PreferenceCrashWriter.ReadCompleteRound(reloaded));
        Assert.False(File.Exists(leftover));
    }

    [Theory]
    [InlineData("wait")]
    [InlineData("background")]
    public async Task Save_LeavesACompleteRoundOnDisk_WhenWriterProcessIsKilledAtRandomMoments(string mode)
    {
        MethodInfo run = typeof(PreferenceCrashWriter).GetMethod(nameof(PreferenceCrashWriter.Run))!;
        // The seed fixes how many rounds are awaited and how long each spin is; where the kill
        // lands still varies with the scheduling of the two processes.
        var random = new Random(1223);
        int interruptedSaves = 0;
        for (int kill = 0; kill < 20; kill++)
        {
            int acknowledged = 0;
            using (Process writer = ChildProcessLauncher.Start(run, _directory, FilePath, mode))
            {
                try
                {
                    // Gives 1 to 5, as the upper bound is left out. The child carries on from the
                    // round on disk, so the numbers keep rising over the 20 kills.
                    int roundsToWaitFor = random.Next(1, 6);
                    for (int i = 0; i < roundsToWaitFor; i++)
                    {
                        string? line = await writer.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30));
                        // The output ends early when the child exits, for example with code 1
                        // after its store logged an error; the message is then on the error
                        // stream.
                        if (line is null)
                        {
                            Assert.Fail("The writer stopped: " + await writer.StandardError.ReadToEndAsync());
                        }
                        acknowledged = int.Parse(line, CultureInfo.InvariantCulture);
                    }
                    // Moves the kill to a varying point of the save that follows the last acknowledged one.
                    Thread.SpinWait(random.Next(0, 200_000));
                }
                finally
                {
                    // In finally, so that a failed assertion or a timeout doesn't leave the child
                    // running. The wait makes sure that it no longer writes while the folder is
                    // inspected.
                    writer.Kill();
                    await writer.WaitForExitAsync();
                }
            }
            // Counted before a store is opened below, because opening one deletes leftover
            // temporary files.
            if (Directory.GetFiles(_directory, PreferenceStore.FileName + ".tmp-*").Length > 0)
            {
                interruptedSaves++;
            }

            var log = new EngineLog { Echo = false };
            var store = new PreferenceStore(FilePath, log);

            Assert.Empty(log.Entries);
            // The file may be ahead of the last number read, as a round can reach the disk before
            // its number is printed or read here. After 3 it may hold 3, 4 or more, but 2 would
            // mean that an acknowledged save was lost.
            Assert.True(PreferenceCrashWriter.ReadCompleteRound(store) >= acknowledged);
        }
        _output.WriteLine(mode + ": " + interruptedSaves + " of 20 kills landed between creating a temporary file and renaming it.");
    }

    /// <summary>
    /// The command line's folder is returned as given, while "tumblefen" is added to the XDG folder
    /// and ".local/share/tumblefen" to the home folder. An empty value counts as missing, a
    /// relative XDG path is passed over for the home folder, and with no absolute one left the
    /// result is null, as for "relative/xdg" with "relative/home".
    /// </summary>
    [Theory]
    [InlineData("/games/tumblefen", "/xdg", "/home/player", "/games/tumblefen")]
    [InlineData(null, "/xdg", "/home/player", "/xdg/tumblefen")]
    [InlineData("", "/xdg", "/home/player", "/xdg/tumblefen")]
    [InlineData(null, null, "/home/player", "/home/player/.local/share/tumblefen")]
    [InlineData(null, "", "/home/player", "/home/player/.local/share/tumblefen")]
    [InlineData(null, "relative/xdg", "/home/player", "/home/player/.local/share/tumblefen")]
    [InlineData(null, "/xdg/", "/home/player", "/xdg/tumblefen")]
    [InlineData(null, "/xdg", "", "/xdg/tumblefen")]
    [InlineData(null, null, "", null)]
    [InlineData(null, null, null, null)]
    [InlineData(null, "relative/xdg", "relative/home", null)]
    public void ResolveDataDirectory_PrefersCommandLineThenXdgThenHome_AndIsAbsoluteOrNothing(string? commandLine, string? xdgDataHome, string? home, string? expected)
    {
        Assert.Equal(expected, PreferenceStore.ResolveDataDirectory(commandLine, xdgDataHome, home));
    }

    /// <summary>
    /// Loads the file the way a new run would, with a log of its own, so that _log keeps just the
    /// entries of the store under test. The empty log is part of the check: a file that had to be
    /// mended or set aside fails here.
    /// </summary>
    private PreferenceStore Reopen()
    {
        var log = new EngineLog { Echo = false };
        var store = new PreferenceStore(FilePath, log);
        Assert.Empty(log.Entries);
        return store;
    }

    private sealed class FixedTime(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }

    // A clock moved by hand; its timestamps count in ticks of 100 ns.
    private sealed class ManualTime : TimeProvider
    {
        private long _ticks;

        /// <summary>
        /// The same unit as TimeSpan.Ticks, so Advance can add a span without converting it: 0.4
        /// seconds is 4,000,000 on this clock.
        /// </summary>
        public override long TimestampFrequency => TimeSpan.TicksPerSecond;

        public override long GetTimestamp() => _ticks;

        public void Advance(TimeSpan by) => _ticks += by.Ticks;
    }
}
