namespace Trilane.Platform;

public enum LogLevel { Debug, Info, Warning, Error }

/// <summary>One logged line: level and the message exactly as given.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, DateTime Utc);

/// <summary>A place log lines go: console, file, a test's capture.</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}

/// <summary>
/// The engine's logger. Lines go to every attached sink; the desktop adds the console and the log
/// file in the data folder. Safe to call before any engine exists.
/// </summary>
public static class Log
{
    private static readonly List<ILogSink> s_sinks = new();
    private static readonly object s_lock = new();
    private static ILogSink[] s_snapshot = [];

    public static LogLevel MinimumLevel { get; set; } = LogLevel.Debug;

    public static void AddSink(ILogSink sink) { lock (s_lock) { s_sinks.Add(sink); s_snapshot = s_sinks.ToArray(); } }
    public static void RemoveSink(ILogSink sink) { lock (s_lock) { s_sinks.Remove(sink); s_snapshot = s_sinks.ToArray(); } }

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
        foreach (var s in s_snapshot)
        {
            try { s.Write(entry); } catch { /* a broken sink must not break the game */ }
        }
    }

    /// <summary>Collects every line until disposed. Tests assert on <see cref="LogCapture.Messages"/>.</summary>
    public static LogCapture Capture() => new();
}

public sealed class LogCapture : ILogSink, IDisposable
{
    private readonly List<LogEntry> _entries = new();

    internal LogCapture() => Log.AddSink(this);

    public IReadOnlyList<LogEntry> Entries { get { lock (_entries) return _entries.ToArray(); } }
    public IReadOnlyList<string> Messages { get { lock (_entries) return _entries.Select(e => e.Message).ToArray(); } }
    public bool Contains(string exactMessage) => Messages.Contains(exactMessage);
    public int Count(string exactMessage) => Messages.Count(m => m == exactMessage);
    public IEnumerable<string> At(LogLevel level) => Entries.Where(e => e.Level == level).Select(e => e.Message);

    void ILogSink.Write(in LogEntry entry) { lock (_entries) _entries.Add(entry); }
    public void Dispose() => Log.RemoveSink(this);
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
