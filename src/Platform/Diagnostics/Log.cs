namespace Trilane.Platform;

public enum LogLevel { Debug, Info, Warning, Error }

/// <summary>One logged line: level and the message exactly as given.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, DateTime Utc);

/// <summary>A place log lines go: console, file, a test's capture.</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}

/// <summary>A set of sinks, safe to change while lines are written from other threads.</summary>
public sealed class LogSinks
{
    private readonly object _lock = new();
    private ILogSink[] _snapshot = [];

    public void Add(ILogSink sink) { lock (_lock) _snapshot = [.. _snapshot, sink]; }
    public void Remove(ILogSink sink) { lock (_lock) _snapshot = _snapshot.Where(s => !ReferenceEquals(s, sink)).ToArray(); }

    internal void Write(in LogEntry entry)
    {
        foreach (var s in _snapshot)
        {
            try { s.Write(entry); } catch { /* a broken sink must not break the game */ }
        }
    }
}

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

public sealed class LogCapture : IDisposable
{
    private readonly List<LogEntry> _entries = new();
    private readonly List<LogCapture> _open;
    private bool _disposed;

    internal LogCapture(List<LogCapture> open) { _open = open; lock (open) open.Add(this); }

    public IReadOnlyList<LogEntry> Entries { get { lock (_entries) return _entries.ToArray(); } }
    public IReadOnlyList<string> Messages { get { lock (_entries) return _entries.Select(e => e.Message).ToArray(); } }
    public bool Contains(string exactMessage) => Messages.Contains(exactMessage);
    public int Count(string exactMessage) => Messages.Count(m => m == exactMessage);
    public IEnumerable<string> At(LogLevel level) => Entries.Where(e => e.Level == level).Select(e => e.Message);

    internal void Add(in LogEntry entry) { lock (_entries) _entries.Add(entry); }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        lock (_open) _open.Remove(this);
    }
}

/// <summary>Writes "[level] message" lines to standard error (warnings and errors) or standard output.</summary>
public sealed class ConsoleLogSink(LogLevel minimum = LogLevel.Info) : ILogSink
{
    public void Write(in LogEntry e)
    {
        if (e.Level < minimum) return;
        var line = $"[{Tag(e.Level)}] {e.Message}";
        if (e.Level >= LogLevel.Warning) Console.Error.WriteLine(line); else Console.Out.WriteLine(line);
    }

    internal static string Tag(LogLevel l) => l switch { LogLevel.Debug => "debug", LogLevel.Info => "info", LogLevel.Warning => "warn", _ => "error" };
}

/// <summary>Appends timestamped lines to a file; the previous run's log is kept as ".1".</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter? _writer;

    public FileLogSink(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            if (File.Exists(path)) File.Move(path, path + ".1", overwrite: true);
            _writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            FilePath = path;
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"[warn] Log file '{path}' could not be opened: {e.Message}");
        }
    }

    public string? FilePath { get; }

    public void Write(in LogEntry e)
    {
        if (_writer is null) return;
        lock (_writer) _writer.WriteLine($"{e.Utc:yyyy-MM-dd HH:mm:ss.fff} [{ConsoleLogSink.Tag(e.Level)}] {e.Message}");
    }

    public void Dispose() { if (_writer is not null) lock (_writer) _writer.Dispose(); }
}
