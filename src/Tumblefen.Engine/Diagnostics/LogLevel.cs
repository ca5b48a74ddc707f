namespace Tumblefen.Engine.Diagnostics;

/// <summary>Severity of a log message.</summary>
public enum LogLevel
{
    /// <summary>Kept for tests and reports, never echoed: the chatter of libraries underneath the game.</summary>
    Debug = -1,
    Information = 0,
    Warning = 1,
    Error = 2,
}
