namespace Tumblefen.Engine.Diagnostics;

/// <summary>One message written to the <see cref="EngineLog"/>.</summary>
/// <param name="Level">Severity.</param>
/// <param name="Message">The text, exactly as written.</param>
/// <param name="Context">The scene object or component the message is about, if any.</param>
/// <param name="Frame">The host's frame count when the message was written.</param>
public readonly record struct LogEntry(LogLevel Level, string Message, object? Context, long Frame);
