using System.Buffers;
using System.Globalization;
using System.Text.Json;
using Tumblefen.Engine.Diagnostics;

namespace Tumblefen.Engine.Analytics;

/// <summary>
/// The desktop's analytics back end: every event becomes one JSON line appended to a file, with the event's name, its
/// parameters, the time in UTC and the level index (the level number less 1, when the number is one). The file is opened
/// on the first event and kept open; each line is flushed as it is written, so a crash loses no finished line.
/// A failure to write is logged once and never thrown: play goes on, and later events try again.
/// </summary>
public sealed class JsonLinesAnalytics : IAnalyticsSdk, IDisposable
{
    /// <summary>The file's name in the data folder.</summary>
    public const string FileName = "analytics.jsonl";

    public const string LevelStartedEvent = "level_started";
    public const string LevelFinishedEvent = "level_finished";

    private readonly EngineLog _log;
    private readonly ArrayBufferWriter<byte> _line = new(256);
    private readonly Utf8JsonWriter _json;
    private FileStream? _file;
    private bool _failureLogged;
    private bool _disposed;

    public JsonLinesAnalytics(string path, EngineLog log)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(log);
        Path = path;
        _log = log;
        _json = new Utf8JsonWriter(_line);
    }

    /// <summary>The file the lines go to.</summary>
    public string Path { get; }

    /// <summary>Lines written so far by this instance.</summary>
    public int LinesWritten { get; private set; }

    public void LevelStarted(string levelNumber)
    {
        BeginLine(LevelStartedEvent);
        _json.WriteString("level", levelNumber);
        EndLine(levelNumber);
    }

    public void LevelFinished(bool completed, float score, string levelNumber, IReadOnlyDictionary<string, object>? properties)
    {
        BeginLine(LevelFinishedEvent);
        _json.WriteBoolean("completed", completed);
        _json.WriteNumber("score", score);
        _json.WriteString("level", levelNumber);
        _json.WriteStartObject("properties");
        if (properties is not null)
        {
            foreach (var (name, value) in properties) WriteProperty(name, value);
        }
        _json.WriteEndObject();
        EndLine(levelNumber);
    }

    private void BeginLine(string eventName)
    {
        _line.ResetWrittenCount();
        _json.Reset(_line);
        _json.WriteStartObject();
        _json.WriteString("event", eventName);
        _json.WriteStartObject("parameters");
    }

    private void EndLine(string? levelNumber)
    {
        _json.WriteEndObject();
        _json.WriteString("utc", DateTime.UtcNow);
        if (int.TryParse(levelNumber, NumberStyles.None, CultureInfo.InvariantCulture, out int number) && number > 0) _json.WriteNumber("levelIndex", number - 1);
        else _json.WriteNull("levelIndex");
        _json.WriteEndObject();
        _json.Flush();
        _line.Write("\n"u8);
        Append(_line.WrittenSpan);
    }

    private void WriteProperty(string name, object? value)
    {
        switch (value)
        {
            case null:
                _json.WriteNull(name);
                break;
            case bool b:
                _json.WriteBoolean(name, b);
                break;
            case int or long or float or double or decimal:
                _json.WriteNumber(name, Convert.ToDouble(value, CultureInfo.InvariantCulture));
                break;
            default:
                _json.WriteString(name, Convert.ToString(value, CultureInfo.InvariantCulture));
                break;
        }
    }

    private void Append(ReadOnlySpan<byte> line)
    {
        if (_disposed) return;
        try
        {
            _file ??= new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 1);
            _file.Write(line);
            _file.Flush();
            LinesWritten++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException or System.Security.SecurityException)
        {
            // Closed so the next event opens the file again: the disk may have room by then, or the folder come back.
            CloseFile();
            if (_failureLogged) return;
            _failureLogged = true;
            _log.Warning($"Analytics could not be written to '{Path}' ({e.Message}); play goes on without them.");
        }
    }

    private void CloseFile()
    {
        try
        {
            _file?.Dispose();
        }
        catch (IOException)
        {
            // A close that fails to flush has nothing left to save: every line was flushed when written.
        }
        _file = null;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        CloseFile();
        _json.Dispose();
    }
}
