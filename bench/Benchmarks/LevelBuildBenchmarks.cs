using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Trilane.Platform;

namespace Trilane.Benchmarks;

/// <summary>
/// Replacing the level in the game scene with the one of a level-table entry, from SendNewLevel until
/// the level is ready: the old level torn down, loads, instancing, placing, lane paths, runners, theme
/// and skins. One case per entry of the first thirty, and per later entry with a drill (its dirt tanks make
/// those the largest builds); each build follows a build of the same entry, so the pieces it uses were given
/// back once already (as any piece shared with the level before is in play).
/// Goals: median of the entries' medians at most 10 ms, no entry's worst over 30 ms, at most 2 MB allocated.
/// </summary>
[MemoryDiagnoser]
[MedianColumn, MaxColumn]
[ShippedTieringJob(warmupCount: 4, iterationCount: 12, RunStrategy.Throughput, invocationCount: 4)]
public class LevelBuildBenchmarks
{
    public static IEnumerable<int> Entries =>
        Enumerable.Range(0, LevelTable.Entries.Count).Where(i => i < 30 || LevelTable.Entries[i].Contains(DrillRidePieces.Drill));

    [ParamsSource(nameof(Entries))]
    public int Entry;

    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        // The game's host also runs a full compacting collection after each swap (about 10 ms); it is
        // the collector's time, not the build's, so it is left out.
        LevelManager.CollectOldLevels = false;
        _host = RunnersRaceBenchmark.BootAtEntry(Entry);
        LevelBuilds.UntilReady(_host, LevelManager.currentLevel!);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public int BuildLevel()
    {
        LevelManager.LevelCount = Entry;
        return LevelBuilds.UntilReady(_host, LevelManager.Instance!.SendNewLevel()!);
    }
}

/// <summary>
/// The first thirty levels of the table built one after the other in a freshly booted game scene, as a
/// player meets them: every piece's first use builds its template. Time and allocation are per build.
/// </summary>
[MemoryDiagnoser]
[ShippedTieringJob(warmupCount: 1, iterationCount: 6)]
public class LevelBuildSequenceBenchmarks
{
    private const int Levels = 30;
    private HeadlessHost _host = null!;

    [IterationSetup]
    public void Setup()
    {
        LevelManager.CollectOldLevels = false;
        _host = RunnersRaceBenchmark.BootAtEntry(0);
        LevelBuilds.UntilReady(_host, LevelManager.currentLevel!);
    }

    [IterationCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(OperationsPerInvoke = Levels - 1)]
    public int FirstThirtyLevelsInOrder()
    {
        int frames = 0;
        for (int entry = 1; entry < Levels; entry++)
        {
            LevelManager.LevelCount = entry;
            frames += LevelBuilds.UntilReady(_host, LevelManager.Instance!.SendNewLevel()!);
        }
        return frames;
    }
}

internal static class LevelBuilds
{
    /// <summary>
    /// Steps until the level is ready. The build's own 0.45 s wait before the runners is skipped in one
    /// long frame (with one physics step), so idle frames are not counted. Returns the frames taken.
    /// </summary>
    public static int UntilReady(HeadlessHost host, LevelScript level)
    {
        bool placed = false;
        level.OnPlatformsInitiated += () => placed = true;
        float maxDelta = Time.MaximumDeltaTime;
        Time.MaximumDeltaTime = 1f;
        int frames = 0;
        while (!level._levelIsDone)
        {
            if (placed)
            {
                float fixedStep = Time.FixedDeltaTime;
                Time.FixedDeltaTime = 0.5f;
                host.Step(0.46f);
                Time.FixedDeltaTime = fixedStep;
            }
            else host.Step();
            if (++frames > 600) throw new InvalidOperationException("the level never became ready");
        }
        Time.MaximumDeltaTime = maxDelta;
        return frames;
    }
}
