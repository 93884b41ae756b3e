/*
 * Buffers the entries Log.Write hands to every capture in the flow's open list, which this one
 * joins on construction and leaves on Dispose.
 */
namespace Trilane.Platform;

public sealed class LogCapture : IDisposable
{
    private readonly List<LogEntry> _entries = new();
    /// <summary>
    /// Log locks this same list while walking it, so joining and leaving must lock it too.
    /// </summary>
    private readonly List<LogCapture> _open;
    private bool _disposed;

    internal LogCapture(List<LogCapture> open) { _open = open; lock (open) open.Add(this); }

    /// <summary>
    /// Copied, so callers can enumerate while entries arrive.
    /// </summary>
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
