/*
 * Moves any earlier log aside and opens a fresh one on construction, then appends each entry under
 * a lock; if opening fails, the sink stays usable but drops every line.
 */
namespace Trilane.Platform;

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
            // AutoFlush passes each line to the system at once, so lines survive a process crash;
            // sharing lets others read the file meanwhile.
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
