using BenchmarkDotNet.Attributes;
using Trilane.Platform;

namespace Trilane.Benchmarks;

/// <summary>
/// The autopilot racing a level of two drill pieces between straights (in place of table entry 11), from
/// the end of the countdown for <see cref="SimulatedSeconds"/>: long enough for every runner to dig
/// through both tanks of dirt. The cleanup checks that the player wore both drills and that dirt was dug.
/// Real-time factor = simulated seconds / measured time.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(BenchmarkDotNet.Engines.RunStrategy.Monitoring, warmupCount: 2, iterationCount: 5)]
public class DrillRaceBenchmark
{
    public const int LevelEntry = 11;
    public const float SimulatedSeconds = 30f;

    private static readonly string[] Pieces =
        [TrackPieces.StraightShort, DrillRidePieces.Drill, TrackPieces.StraightShort, DrillRidePieces.Drill, TrackPieces.StraightShort];

    private HeadlessHost _host = null!;
    private readonly HashSet<DrillVehicle> _worn = new();

    [IterationSetup]
    public void Setup()
    {
        _host = RunnersRaceBenchmark.BootAtEntry(LevelEntry, autopilot: true);
        // The swap as the reset makes it: no start press until the new level is built.
        var game = Singleton<GameManager>.I!;
        game.startable = false;
        LevelMatrixHolder.Instance!.levels[LevelEntry] = new LevelInFinalList(Pieces);
        var level = LevelManager.Instance!.SendNewLevel()!;
        if (!_host.StepUntil(() => level.levelIsDone, 900)) throw new InvalidOperationException("the drill level was never built");
        game.startable = true;
        _worn.Clear();
        if (!_host.StepUntil(() => GameManager.CanPlay, 900)) throw new InvalidOperationException("the race never started");
    }

    [IterationCleanup]
    public void Cleanup()
    {
        int worn = _worn.Count;
        var player = LevelManager.currentLevel!.playerCharScript!;
        var where = $"the player at {player.hipRb!.Position}, {(player.isInVehicle ? "riding" : "on foot")}{(player.didFinish ? ", finished" : "")}";
        int dug = LevelManager.currentLevel!.SceneObject.GetComponentsInChildren<DigLayer>().Sum(d => d.cellsX * d.cellsY * d.cellsZ - d.SolidCells);
        _host.Dispose();
        if (worn != 2 || dug == 0) throw new InvalidOperationException($"the player wore {worn} drills and {dug} cells were dug; {where}");
    }

    [Benchmark]
    public void ThirtySecondsOfDrilling()
    {
        for (int i = 0; i < (int)(SimulatedSeconds * 60f); i++)
        {
            _host.Step();
            if (LevelManager.currentLevel?.playerCharScript?.charControlTiming?.currentSnap?.currentVehicle is DrillVehicle d) _worn.Add(d);
        }
    }
}
