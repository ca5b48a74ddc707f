namespace Tumblefen.Engine.Diagnostics;

/// <summary>
/// The engine's log: information, warnings and errors with an optional context object.
/// Every entry is kept (tests read <see cref="Entries"/>) and, unless <see cref="Echo"/> is off,
/// echoed to the console: information to standard output, warnings and errors to standard error (debug entries never).
/// </summary>
public sealed class EngineLog
{
    private readonly List<LogEntry> _entries = new();

    /// <summary>Frame stamp put on new entries; the host keeps it current.</summary>
    public long CurrentFrame { get; set; }

    /// <summary>Whether entries are also written to the console. On by default.</summary>
    public bool Echo { get; set; } = true;

    /// <summary>Every entry written so far, oldest first.</summary>
    public IReadOnlyList<LogEntry> Entries => _entries;

    /// <summary>Number of warnings written so far.</summary>
    public int WarningCount { get; private set; }

    /// <summary>Number of errors written so far.</summary>
    public int ErrorCount { get; private set; }

    /// <summary>Raised after every entry is stored.</summary>
    public event Action<LogEntry>? EntryWritten;

    public void Info(string message, object? context = null) => Write(LogLevel.Information, message, context);

    public void Warning(string message, object? context = null) => Write(LogLevel.Warning, message, context);

    public void Error(string message, object? context = null) => Write(LogLevel.Error, message, context);

    public void Write(LogLevel level, string message, object? context = null)
    {
        var entry = new LogEntry(level, message, context, CurrentFrame);
        _entries.Add(entry);
        if (level == LogLevel.Warning) WarningCount++;
        else if (level == LogLevel.Error) ErrorCount++;
        if (Echo && level != LogLevel.Debug)
        {
            string line = level switch
            {
                LogLevel.Warning => "warning: " + message,
                LogLevel.Error => "error: " + message,
                _ => message,
            };
            if (level == LogLevel.Information) Console.Out.WriteLine(line);
            else Console.Error.WriteLine(line);
        }
        EntryWritten?.Invoke(entry);
    }

    /// <summary>True when some entry of the given level has exactly this text.</summary>
    public bool Contains(LogLevel level, string message)
    {
        foreach (var e in _entries)
        {
            if (e.Level == level && e.Message == message) return true;
        }
        return false;
    }
}
