using BenchmarkDotNet.Attributes;
using Trilane.Platform;

namespace Trilane.Benchmarks;

/// <summary>
/// The autopilot racing a level of the flapping lift, the glider and the growing wheel between straights
/// (in place of table entry 12), from the end of the countdown for <see cref="SimulatedSeconds"/>: long
/// enough to fly, glide and wheel across all three. The flap tutorial counts as seen, so the clock runs
/// at its normal pace. The cleanup checks that the player rode all three.
/// Real-time factor = simulated seconds / measured time.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(BenchmarkDotNet.Engines.RunStrategy.Monitoring, warmupCount: 2, iterationCount: 5)]
public class FlappyRidesRaceBenchmark
{
    public const int LevelEntry = 12;
    public const float SimulatedSeconds = 40f;

    private static readonly string[] Pieces =
    [
        TrackPieces.StraightShort, FlappyRidePieces.FlapLift, TrackPieces.StraightShort, FlappyRidePieces.Glider,
        TrackPieces.StraightShort, FlappyRidePieces.GrowWheel, TrackPieces.StraightShort,
    ];

    private HeadlessHost _host = null!;
    private readonly HashSet<Type> _rode = new();

    [IterationSetup]
    public void Setup()
    {
        _host = RunnersRaceBenchmark.BootAtEntry(LevelEntry, autopilot: true);
        FlapTutorial.MarkSeen();
        LevelMatrixHolder.Instance!.levels[LevelEntry] = new LevelInFinalList(Pieces);
        LevelManager.Instance!.SendNewLevel();
        _rode.Clear();
        if (!_host.StepUntil(() => GameManager.CanPlay, 900)) throw new InvalidOperationException("the race never started");
    }

    [IterationCleanup]
    public void Cleanup()
    {
        int rode = _rode.Count;
        _host.Dispose();
        if (rode != 3) throw new InvalidOperationException($"the player rode {rode} of the lift, the glider and the wheel");
    }

    [Benchmark]
    public void FortySecondsOfFlappyRides()
    {
        for (int i = 0; i < (int)(SimulatedSeconds * 60f); i++)
        {
            _host.Step();
            if (LevelManager.currentLevel?.playerCharScript?.charControlTiming?.currentSnap?.currentVehicle is { } v and (FlappyVehicle or WheelResizeVehicle))
                _rode.Add(v.GetType());
        }
    }
}
