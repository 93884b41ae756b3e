using BenchmarkDotNet.Attributes;
using Trilane.Platform;

namespace Trilane.Benchmarks;

/// <summary>
/// Forty seconds of the levels that bring the hammer (entry 13) and the cannon (entry 14), played by
/// the autopilot from the start of the race: it winds up, slams, and shoots its way through.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(BenchmarkDotNet.Engines.RunStrategy.Monitoring, warmupCount: 2, iterationCount: 5)]
public class SmashRidesRaceBenchmark
{
    public const float SimulatedSeconds = 40f;

    [Params(13, 14)]
    public int LevelEntry;

    private HeadlessHost _host = null!;
    private bool _wore;

    [IterationSetup]
    public void Setup()
    {
        _host = RunnersRaceBenchmark.BootAtEntry(LevelEntry, autopilot: true);
        _wore = false;
        if (!_host.StepUntil(() => GameManager.CanPlay, 900)) throw new InvalidOperationException("the race never started");
    }

    [IterationCleanup]
    public void Cleanup()
    {
        bool wore = _wore;
        _host.Dispose();
        if (!wore) throw new InvalidOperationException($"the player wore no smashing ride on entry {LevelEntry}");
    }

    [Benchmark]
    public void FortySecondsOfRace()
    {
        for (int i = 0; i < (int)(SimulatedSeconds * 60f); i++)
        {
            _host.Step();
            _wore |= LevelManager.currentLevel?.playerCharScript?.charControlTiming?.currentSnap?.currentVehicle is HammerVehicle or HeadCannonVehicle;
        }
    }
}
