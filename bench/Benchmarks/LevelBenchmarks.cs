using BenchmarkDotNet.Attributes;
using Trilane.Demos;
using Trilane.Platform;

namespace Trilane.Benchmarks;

/// <summary>
/// A whole level of rides: the wheel, swing and coloured-wheel pieces and the level end with three
/// ragdoll runners, headless, from the start to every runner's win (about 38 s of game time).
/// Speed-up over real time = simulated seconds / mean time per level.
/// </summary>
[MemoryDiagnoser]
public class LevelBenchmarks
{
    private HeadlessHost? _host;
    private RideDemoStage _stage = null!;

    /// <summary>Frames the whole level takes; read by the race-frame benchmark and printed once.</summary>
    public static int LevelFrames;

    [IterationSetup(Target = nameof(FullLevelWithAllRides))]
    public void BuildLevel()
    {
        _host?.Dispose();
        _host = new HeadlessHost(new EngineOptions { Seed = 11, Settings = new SettingsStore() });
        _stage = RideDemoStage.Build();
        _host.Step();
    }

    [Benchmark]
    public int FullLevelWithAllRides()
    {
        int frames = 0;
        while (frames < 60 * 120 && _stage.Runners.Exists(r => !r.Body.didEnd))
        {
            _host!.Step();
            frames++;
        }
        LevelFrames = frames;
        return frames;
    }

    [IterationCleanup(Target = nameof(FullLevelWithAllRides))]
    public void Report() => Console.WriteLine($"// level frames: {LevelFrames} ({LevelFrames / 60f:F1} s of game time)");
}

/// <summary>
/// Race frames in the middle of the level (runners waiting, caught, carried and released), per frame:
/// each invocation builds nothing and steps 1,200 frames after a 200-frame run-in.
/// </summary>
[MemoryDiagnoser]
public class RaceFrameBenchmarks
{
    private const int Frames = 1200;
    private HeadlessHost? _host;

    [IterationSetup]
    public void Setup()
    {
        _host?.Dispose();
        _host = new HeadlessHost(new EngineOptions { Seed = 11, Settings = new SettingsStore() });
        RideDemoStage.Build();
        _host.Step(200);
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void RaceFrame()
    {
        for (int i = 0; i < Frames; i++) _host!.Step();
    }
}
