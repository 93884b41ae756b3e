using System.Buffers;
using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Trilane.Platform;

namespace Trilane.Desktop;

/// <summary>
/// Measures a run frame by frame (wall time per frame, managed allocation, GC) and writes the
/// JSON-lines report: one object per finished level, then one summary object.
/// </summary>
internal sealed class RunMonitor : IDisposable
{
    // Frame times go into 1 µs bins up to 200 ms, so percentiles need no per-frame storage.
    private const double BinMs = 0.001;
    private readonly int[] _bins = new int[200_000];
    private readonly Stopwatch _wall = Stopwatch.StartNew();
    private TextWriter? _out;
    private readonly string? _reportPath;
    private readonly bool _ownsWriter;
    private readonly int _warmupFrames;
    private long _frameStart, _warmupEnd, _lastEnd;
    private long _frames, _measuredFrames;
    private long _allocAtWarmup, _gen0AtWarmup;
    private readonly int _gen0AtStart = GC.CollectionCount(0);
    private readonly List<LevelOutcome> _levels = new();
    // Resident memory after every tenth level line, to show whether a long run's memory stays flat.
    private readonly List<long> _rssEveryTenLevels = new();

    public RunMonitor(string? reportPath, int warmupFrames = 60)
    {
        _warmupFrames = warmupFrames;
        _reportPath = reportPath == "-" ? null : reportPath;
        if (reportPath == "-") _out = Console.Out;
        else if (reportPath is not null)
        {
            // The command line checked the path; this can still fail if it changed since. No folder is made.
            try
            {
                _out = new StreamWriter(Path.GetFullPath(reportPath), append: false) { AutoFlush = true };
                _ownsWriter = true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Fail(_reportPath, e); }
        }
        RunEvents.LevelFinished += OnLevel;
    }

    /// <summary>The report could not be opened or written: the run goes on without it and exits 1.</summary>
    public bool ReportFailed { get; private set; }

    private void Fail(string? path, Exception e)
    {
        ReportFailed = true;
        Log.Error($"The report could not be written to '{path ?? "standard output"}' ({e.Message}); the run goes on without it.");
    }

    public int LevelsFinished => _levels.Count;
    public long Frames => _frames;

    public void BeginFrame() => _frameStart = Stopwatch.GetTimestamp();

    public void EndFrame()
    {
        _lastEnd = Stopwatch.GetTimestamp();
        var ms = Stopwatch.GetElapsedTime(_frameStart, _lastEnd).TotalMilliseconds;
        _frames++;
        if (_frames == _warmupFrames)
        {
            _warmupEnd = _lastEnd;
            _allocAtWarmup = GC.GetAllocatedBytesForCurrentThread();
            _gen0AtWarmup = GC.CollectionCount(0);
        }
        if (_frames <= _warmupFrames) return;
        _measuredFrames++;
        _bins[Math.Min(_bins.Length - 1, (int)(ms / BinMs))]++;
    }

    private void OnLevel(LevelOutcome o)
    {
        _levels.Add(o);
        if (_levels.Count % 10 == 0) _rssEveryTenLevels.Add(Environment.WorkingSet >> 20);
        Write(new Dictionary<string, object?>
        {
            ["level"] = o.Level, ["result"] = o.Result, ["place"] = o.Place, ["coins"] = o.Coins, ["collected"] = o.Collected, ["frames"] = o.Frames,
        });
    }

    /// <summary>Fields the host adds at the end of the summary (the window's renderer and draw counts).</summary>
    public Dictionary<string, object?> Extra { get; } = new();

    /// <summary>The summary object; also written to the report when one was asked for.</summary>
    public Dictionary<string, object?> Summary(Engine engine)
    {
        var measured = Math.Max(1, _measuredFrames);
        var alloc = _frames > _warmupFrames ? GC.GetAllocatedBytesForCurrentThread() - _allocAtWarmup : 0;
        var summary = new Dictionary<string, object?>
        {
            ["summary"] = true,
            ["frames"] = _frames,
            ["simSeconds"] = Math.Round(engine.Time.TimeAsDouble, 3),
            ["wallSeconds"] = Math.Round(_wall.Elapsed.TotalSeconds, 3),
            ["frameMsP50"] = Percentile(0.50),
            ["frameMsP99"] = Percentile(0.99),
            // Frames shown per second of wall time after the warm-up, window pacing included.
            ["fps"] = _measuredFrames > 0 ? Math.Round(_measuredFrames / Stopwatch.GetElapsedTime(_warmupEnd, _lastEnd).TotalSeconds, 1) : 0,
            ["allocBytesPerFrame"] = Math.Round((double)alloc / measured, 1),
            ["gen0Collections"] = GC.CollectionCount(0) - _gen0AtStart,
            ["gen0CollectionsAfterWarmup"] = _frames > _warmupFrames ? GC.CollectionCount(0) - _gen0AtWarmup : 0,
            ["fixedSteps"] = engine.FixedStepCount,
            ["levels"] = _levels.Count,
            ["wins"] = _levels.Count(l => l.Result == "win"),
            ["seed"] = Rand.Seed,
            ["rssMiB"] = Environment.WorkingSet >> 20,
            ["rssMiBEveryTenLevels"] = _rssEveryTenLevels.ToArray(),
        };
        foreach (var (key, value) in Extra) summary[key] = value;
        return summary;
    }

    public void WriteSummary(Engine engine) => Write(Summary(engine));

    private double Percentile(double p)
    {
        if (_measuredFrames == 0) return 0;
        var target = (long)Math.Ceiling(p * _measuredFrames);
        long seen = 0;
        for (int i = 0; i < _bins.Length; i++)
        {
            seen += _bins[i];
            if (seen >= target) return Math.Round((i + 1) * BinMs, 3);
        }
        return Math.Round(_bins.Length * BinMs, 3);
    }

    private void Write(Dictionary<string, object?> obj)
    {
        if (_out is null) return;
        try
        {
            _out.WriteLine(ToJson(obj));
            _out.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail(_reportPath, e);
            if (_ownsWriter) try { _out.Dispose(); } catch (IOException) { }
            _out = null;
        }
    }

    /// <summary>
    /// One JSON object, as the serializer writes it; the serializer's first call builds type information
    /// worth most of a megabyte, in the middle of the run it measures.
    /// </summary>
    internal static string ToJson(Dictionary<string, object?> obj)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            foreach (var (key, value) in obj)
            {
                w.WritePropertyName(key);
                switch (value)
                {
                    case null: w.WriteNullValue(); break;
                    case bool b: w.WriteBooleanValue(b); break;
                    case int i: w.WriteNumberValue(i); break;
                    case long l: w.WriteNumberValue(l); break;
                    case double d: w.WriteNumberValue(d); break;
                    case string text: w.WriteStringValue(text); break;
                    case long[] values:
                        w.WriteStartArray();
                        foreach (var v in values) w.WriteNumberValue(v);
                        w.WriteEndArray();
                        break;
                    default: JsonSerializer.Serialize(w, value, value.GetType()); break;
                }
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    public void Dispose()
    {
        RunEvents.LevelFinished -= OnLevel;
        if (_ownsWriter) _out?.Dispose();
    }
}
