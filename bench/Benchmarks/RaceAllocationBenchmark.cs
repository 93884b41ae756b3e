using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Trilane.Platform;

namespace Trilane.Benchmarks;

/// <summary>
/// Managed allocation in race frames: the autopilot races a level of the real game scene from GO
/// until the race flag drops (the finish, a win gate or a fall), with both bots running. Each frame's
/// allocation is measured on its own, so besides the mean (target: at most 64 B per race frame) the
/// run prints how the frames spread over powers of two and the largest ones, which is where a
/// spike shows. As the frame the race starts in belongs to the countdown, the frame it ends in (the
/// result, the screen that follows) belongs to the level end: it is printed on its own, not counted.
/// On trail levels (3, 8, 13) the flag stays up while the trail offer shows, so the frame the player finishes in
/// (the level's analytics event, and on level 3 the one-time review prompt) and the offer's frames are counted.
/// BenchmarkDotNet's Allocated column is the whole race.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, warmupCount: 1, iterationCount: 3)]
public class RaceAllocationBenchmark
{
    /// <summary>
    /// The first fifteen level-table entries, which bring in every ride family and hazard: the wheel (0), the
    /// swing and bridge (2), the slider (5), the growing wheel (8), the flapping lift (9), the drill (11), the
    /// glider (12), the hammer (13) and the cannon (14); trail levels are 3, 8 and 13.
    /// </summary>
    [Params(0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14)]
    public int LevelEntry;

    private const int MaxFrames = 60 * 120;

    private HeadlessHost _host = null!;
    private readonly FrameAllocations _frames = new();
    private long _endFrame;

    [IterationSetup]
    public void Setup()
    {
        _host = RunnersRaceBenchmark.BootAtEntry(LevelEntry, autopilot: true);
        if (!_host.StepUntil(() => GameManager.CanPlay, 900)) throw new InvalidOperationException("the race never started");
        // The frame the race starts in belongs to the countdown; measuring begins with the next one.
        _host.Step();
        _frames.Clear();
        _endFrame = -1;
    }

    [IterationCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        if (_frames.Count < 600) throw new InvalidOperationException($"the race lasted only {_frames.Count} frames");
        var end = _endFrame < 0 ? "the race had not ended" : $"the frame it ended in {_endFrame} B";
        Console.WriteLine($"// level entry {LevelEntry}: {_frames.Summary()}; {end}");
    }

    [Benchmark]
    public int RaceToTheEnd()
    {
        for (int i = 0; i < MaxFrames && GameManager.CanPlay; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            _host.Step();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (GameManager.CanPlay) _frames.Add(bytes);
            else _endFrame = bytes;
        }
        return _frames.Count;
    }
}

/// <summary>Per-frame allocation: mean, a histogram over powers of two and the largest frames.</summary>
internal sealed class FrameAllocations
{
    private readonly long[] _bins = new long[40];
    private readonly List<(int frame, long bytes)> _largest = new();
    private long _total;
    private int _overOneKb;

    public int Count { get; private set; }

    public void Clear()
    {
        Array.Clear(_bins);
        _largest.Clear();
        _total = 0;
        _overOneKb = 0;
        Count = 0;
    }

    public void Add(long bytes)
    {
        _total += bytes;
        if (bytes > 1024) _overOneKb++;
        _bins[bytes <= 0 ? 0 : 1 + (int)Math.Log2(bytes)]++;
        if (bytes > 0 && (_largest.Count < 5 || bytes > _largest[^1].bytes))
        {
            _largest.Add((Count, bytes));
            _largest.Sort((a, b) => b.bytes.CompareTo(a.bytes));
            if (_largest.Count > 5) _largest.RemoveAt(5);
        }
        Count++;
    }

    public string Summary()
    {
        var bins = new List<string>();
        for (int i = 0; i < _bins.Length; i++)
            if (_bins[i] > 0) bins.Add(i == 0 ? $"0 B: {_bins[i]}" : $"<{1L << i} B: {_bins[i]}");
        var largest = string.Join(", ", _largest.Select(l => $"{l.bytes} B at frame {l.frame}"));
        return $"{Count} race frames, {(double)_total / Math.Max(1, Count):F1} B/frame, {_overOneKb} over 1 KB; {string.Join(", ", bins)}; largest {largest}";
    }
}
