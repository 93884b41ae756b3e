namespace Trilane.Platform;

/// <summary>A place log lines go: console, file, a test's capture.</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}
