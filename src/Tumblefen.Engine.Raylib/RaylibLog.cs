using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tumblefen.Engine.Diagnostics;
using static Raylib_cs.Raylib;

namespace Tumblefen.Engine.Raylib;

/// <summary>
/// Takes raylib's messages off the terminal and into our log. Its warnings (a missing sound card, a driver's complaint)
/// go in as debug entries, kept but not shown, because the game says what matters in its own words; its errors go in as
/// errors. Messages that arrive before a log is given, or on another thread (the sound library logs from its own), wait
/// until the main thread can hand them over.
/// </summary>
public static unsafe class RaylibLog
{
    // Messages waiting for the main thread; beyond this many the newest are dropped.
    private const int WaitingLimit = 256;

    private static readonly object Gate = new();
    private static readonly Queue<(LogLevel Level, string Message)> Waiting = new();
    private static EngineLog? s_log;
    private static int s_mainThread;
    private static bool s_installed;

    /// <summary>Puts raylib's log into ours from now on. Call on the main thread, before the first raylib call.</summary>
    public static void Install()
    {
        s_mainThread = Environment.CurrentManagedThreadId;
        if (s_installed) return;
        s_installed = true;
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetTraceLogCallback(&OnMessage);
    }

    /// <summary>Hands over what is waiting and lets go of the log (its host is going); later messages wait for the next one.</summary>
    public static void Release()
    {
        HandOver();
        s_log = null;
    }

    /// <summary>The log raylib's messages go to, on the main thread; those waiting are handed over now.</summary>
    public static void RouteTo(EngineLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        s_log = log;
        HandOver();
    }

    /// <summary>Hands over messages that arrived on other threads. Main thread only.</summary>
    public static void HandOver()
    {
        if (s_log is not { } log) return;
        while (true)
        {
            (LogLevel Level, string Message) item;
            lock (Gate)
            {
                if (!Waiting.TryDequeue(out item)) return;
            }
            log.Write(item.Level, "raylib: " + item.Message);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* text, sbyte* arguments)
    {
        try
        {
            var logLevel = (TraceLogLevel)level >= TraceLogLevel.Error ? LogLevel.Error : LogLevel.Debug;
            string message = Logging.GetLogMessage((nint)text, (nint)arguments);
            if (s_log is { } log && Environment.CurrentManagedThreadId == s_mainThread)
            {
                HandOver();
                log.Write(logLevel, "raylib: " + message);
                return;
            }
            lock (Gate)
            {
                if (Waiting.Count < WaitingLimit) Waiting.Enqueue((logLevel, message));
            }
        }
        catch (Exception)
        {
            // Nothing may escape into native code; a message that cannot be handled is dropped.
        }
    }
}
