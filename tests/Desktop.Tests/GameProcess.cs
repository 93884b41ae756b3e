using System.Collections.Concurrent;
using System.Diagnostics;

namespace Trilane.Desktop.Tests;

/// <summary>The game started as a process of its own, its standard output read line by line.</summary>
internal sealed class GameProcess : IDisposable
{
    private readonly Process _process;
    private readonly BlockingCollection<string> _lines = new();

    public GameProcess(params string[] args)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        start.ArgumentList.Add(typeof(HeadlessRunner).Assembly.Location);
        foreach (var a in args) start.ArgumentList.Add(a);
        _process = Process.Start(start)!;
        _process.OutputDataReceived += (_, e) => { if (e.Data is null) _lines.CompleteAdding(); else _lines.Add(e.Data); };
        _process.ErrorDataReceived += (_, _) => { };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public int Id => _process.Id;
    public int ExitCode => _process.ExitCode;

    /// <summary>The next line that starts with <paramref name="prefix"/>, or null if the output ends or the time runs out.</summary>
    public string? WaitForLine(string prefix, int timeoutMs = 120_000)
    {
        var deadline = Environment.TickCount64 + timeoutMs;
        while (Environment.TickCount64 < deadline)
        {
            if (!_lines.TryTake(out var line, 200))
            {
                if (_lines.IsCompleted) return null;
                continue;
            }
            if (line.StartsWith(prefix, StringComparison.Ordinal)) return line;
        }
        return null;
    }

    public bool WaitForExit(int timeoutMs = 120_000) => _process.WaitForExit(timeoutMs);

    /// <summary>SIGKILL on Unix: no handler, no clean-up, nothing more written.</summary>
    public void Kill()
    {
        _process.Kill();
        _process.WaitForExit();
    }

    public void Dispose()
    {
        if (!_process.HasExited) Kill();
        _process.Dispose();
    }

    /// <summary>The muxer running these tests when there is one, else whatever "dotnet" the path finds.</summary>
    private static string DotnetHost() =>
        Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";
}
