using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Trilane.Platform;

namespace Trilane.Benchmarks;

/// <summary>
/// Replacing the level with a seven-piece one, from SendNewLevel until the level is ready: loads,
/// instancing, placing, lane paths and runners, in the track scene alone (the game scene's builds are
/// <see cref="LevelBuildBenchmarks"/>).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RuntimeMoniker.Net10_0, warmupCount: 3, iterationCount: 12)]
public class TrackBenchmarks
{
    private const int SevenPieceEntry = 9;
    private HeadlessHost _host = null!;
    private LevelManager _catalogue = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new EngineOptions { Seed = 1 });
        TrackContent.Register(_host.Engine);
        TrackScene.CreateManagers();
        _catalogue = TrackScene.CreateSampleCatalogue();
        new SceneObject("GameManager").AddComponent<GameManager>();
        new SceneObject("TimingGameControl").AddComponent<TimingGameControl>();
        if (LevelTable.Entries[SevenPieceEntry].Length != 7) throw new InvalidOperationException("entry 9 should have seven pieces");
        LevelManager.LevelCount = SevenPieceEntry;
        SendNewLevelUntilReady();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public int SendNewLevelUntilReady() => LevelBuilds.UntilReady(_host, _catalogue.SendNewLevel()!);
}
