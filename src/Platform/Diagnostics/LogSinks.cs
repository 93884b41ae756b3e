namespace Trilane.Platform;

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
