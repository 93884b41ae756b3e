namespace Trilane.Platform;

public enum LogLevel { Debug, Info, Warning, Error }

/// <summary>One logged line: level and the message exactly as given.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, DateTime Utc);

/// <summary>
/// The engine's logger. A line goes to the process-wide sinks (the desktop adds the console and the log
/// file in the data folder), to the sinks of the thread's current engine, and to the captures open on
/// the writing flow of control. Safe to call before any engine exists.
/// <para>An error written while no capture is open in the writing flow is an uncaptured error: with
/// <see cref="TrackUncapturedErrors"/> on (the test projects) each one is kept for
/// <see cref="TakeUncapturedErrors"/>, so a test fails on an error nobody expected.</para>
/// </summary>
public static class Log
{
    private static readonly LogSinks s_sinks = new();
    // Both follow the flow of control (a test's thread and what it awaits), not the thread alone.
    private static readonly AsyncLocal<List<LogCapture>?> s_captures = new();
    private static readonly AsyncLocal<List<LogEntry>?> s_uncaptured = new();

    public static LogLevel MinimumLevel { get; set; } = LogLevel.Debug;

    /// <summary>Keep each uncaptured error for <see cref="TakeUncapturedErrors"/> (off in the game).</summary>
    public static bool TrackUncapturedErrors { get; set; }

    /// <summary>True while a capture is open on the calling thread: errors here are expected.</summary>
    public static bool IsCapturing => s_captures.Value is { Count: > 0 };

    public static void AddSink(ILogSink sink) => s_sinks.Add(sink);
    public static void RemoveSink(ILogSink sink) => s_sinks.Remove(sink);

    public static void Debug(string message) => Write(LogLevel.Debug, message);
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>An exception thrown by a callback; the context names the object it came from.</summary>
    public static void Exception(Exception e, EngineObject? context = null)
    {
        var where = context is null ? "" : $" in {context.GetType().Name} on '{SafeName(context)}'";
        Write(LogLevel.Error, $"{e.GetType().Name}{where}: {e.Message}\n{e.StackTrace}");
    }

    private static string SafeName(EngineObject o) { try { return o.Name; } catch { return "?"; } }

    public static void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel) return;
        var entry = new LogEntry(level, message, DateTime.UtcNow);
        s_sinks.Write(entry);
        if (Engine.HasCurrent) Engine.Current.LogSinks.Write(entry);
        if (s_captures.Value is { Count: > 0 } captures)
        {
            lock (captures)
                for (int i = captures.Count - 1; i >= 0; i--) captures[i].Add(entry);
        }
        else if (level == LogLevel.Error && TrackUncapturedErrors)
        {
            var list = s_uncaptured.Value ??= new();
            lock (list) list.Add(entry);
        }
    }

    /// <summary>
    /// Collects every line written in this flow (and what it calls and awaits) until disposed; errors written meanwhile are expected
    /// ones. Tests assert on <see cref="LogCapture.Messages"/>.
    /// </summary>
    public static LogCapture Capture() => new(s_captures.Value ??= new());

    /// <summary>
    /// Starts keeping this flow's uncaptured errors in one list that inner flows share (a test runner calls
    /// it before each test, so errors of the test's own awaited code are kept too).
    /// </summary>
    public static void BeginUncapturedErrorScope() => s_uncaptured.Value ??= new();

    /// <summary>The uncaptured errors written in this flow since the last call (then forgotten).</summary>
    public static IReadOnlyList<LogEntry> TakeUncapturedErrors()
    {
        if (s_uncaptured.Value is not { } list) return [];
        lock (list)
        {
            var taken = list.ToArray();
            list.Clear();
            return taken;
        }
    }
}
