using System.Collections.Concurrent;
using System.Diagnostics;

namespace Trilane.Desktop.Tests;

/// <summary>The game started as a process of its own, its standard output read line by line.</summary>
internal sealed class GameProcess : IDisposable
{
    private readonly Process _process;
    private readonly BlockingCollection<string> _lines = new();
    private readonly ConcurrentQueue<string> _errorLines = new();

    public GameProcess(params string[] args) : this(args, null) { }

    /// <param name="environment">Variables to set for the game, or to remove (a null value).</param>
    public GameProcess(string[] args, IReadOnlyDictionary<string, string?>? environment)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        start.ArgumentList.Add(typeof(HeadlessRunner).Assembly.Location);
        foreach (var a in args) start.ArgumentList.Add(a);
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
            if (value is null) start.Environment.Remove(name); else start.Environment[name] = value;
        _process = Process.Start(start)!;
        _process.OutputDataReceived += (_, e) => { if (e.Data is null) _lines.CompleteAdding(); else _lines.Add(e.Data); };
        _process.ErrorDataReceived += (_, e) => { if (e.Data is not null) _errorLines.Enqueue(e.Data); };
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

    /// <summary>Waits for the exit and for the output to be read to its end.</summary>
    public bool WaitForExit(int timeoutMs = 120_000)
    {
        if (!_process.WaitForExit(timeoutMs)) return false;
        _process.WaitForExit();
        return true;
    }

    /// <summary>What the game wrote to standard error so far (whole after <see cref="WaitForExit"/>).</summary>
    public string StandardError => string.Join("\n", _errorLines);

    /// <summary>Standard output's lines not yet taken by <see cref="WaitForLine"/> (whole after <see cref="WaitForExit"/>).</summary>
    public IReadOnlyList<string> RemainingLines()
    {
        var rest = new List<string>();
        while (_lines.TryTake(out var line)) rest.Add(line);
        return rest;
    }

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
