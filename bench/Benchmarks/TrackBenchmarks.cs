using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Trilane.Platform;

namespace Trilane.Benchmarks;

/// <summary>
/// Replacing the level with a seven-piece one, from SendNewLevel until the level is ready: loads,
/// instancing, placing, lane paths and runners. The build's own 0.45 s wait before the runners is
/// skipped in one long frame (with one physics step) so idle frames are not counted.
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
        Time.MaximumDeltaTime = 1f;
        SendNewLevelUntilReady();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public int SendNewLevelUntilReady()
    {
        bool placed = false;
        var level = _catalogue.SendNewLevel()!;
        level.OnPlatformsInitiated += () => placed = true;
        int frames = 0;
        while (!level._levelIsDone)
        {
            if (placed)
            {
                float fixedStep = Time.FixedDeltaTime;
                Time.FixedDeltaTime = 0.5f;
                _host.Step(0.46f);
                Time.FixedDeltaTime = fixedStep;
            }
            else _host.Step();
            if (++frames > 600) throw new InvalidOperationException("the level never became ready");
        }
        return frames;
    }
}
