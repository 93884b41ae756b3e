namespace Trilane.Platform;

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
