using BenchmarkDotNet.Attributes;
using Trilane.Platform;

namespace Trilane.Benchmarks;

/// <summary>The game scene's cost: a before-game frame with every screen built, and a level swap under the cover.</summary>
[MemoryDiagnoser]
public class RaceSceneBenchmark
{
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new EngineOptions { Seed = 1, Settings = new SettingsStore() });
        LevelShells.Register(_host.Engine.ResourceStore);
        _host.Engine.Loader.Register(GameScenes.GameIndex, "Game", RaceScenes.BuildGame);
        _host.Engine.Loader.LoadScene(GameScenes.GameIndex);
        if (!_host.StepUntil(() => Singleton<GameManager>.I is { startable: true }, 900))
            throw new InvalidOperationException("the game scene never reached the before-game screen");
        _host.Step(120);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void BeforeGameFrame() => _host.Step();

    /// <summary>The old level destroyed, the next one instanced from the resource store, one frame run.</summary>
    [Benchmark]
    public void LevelSwap()
    {
        LevelManager.Instance!.SendNewLevel();
        _host.Step();
    }
}

/// <summary>
/// A headless race of the player and two bots on a seven-piece level (level table entry 9): from the
/// end of the countdown, <see cref="SimulatedSeconds"/> of racing with the finger held. Each
/// iteration boots a fresh race, so every measured second has all three runners on the track; the
/// cleanup checks that they were still running. Real-time factor = simulated seconds / measured time.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(BenchmarkDotNet.Engines.RunStrategy.Monitoring, warmupCount: 6, iterationCount: 10)]
public class RunnersRaceBenchmark
{
    public const int LevelEntry = 9;
    public const float SimulatedSeconds = 8f;
    /// <summary>A seed whose bots both come out before the countdown ends: one that comes out later waits and never runs.</summary>
    public const int Seed = 2;

    private HeadlessHost _host = null!;
    private LevelScript _level = null!;
    private float[] _startZ = [];

    public HeadlessHost Host => _host;

    [IterationSetup]
    public void Setup()
    {
        _host = BootAtEntry(LevelEntry, seed: Seed);
        _level = LevelManager.currentLevel!;
        if (_level.platformScripts.Count != LevelTable.Entries[LevelEntry].Length || LevelTable.Entries[LevelEntry].Length != 7)
            throw new InvalidOperationException($"the level has {_level.platformScripts.Count} pieces, not seven");
        Singleton<GameManager>.I!.BeforeGameStartButton();
        if (!_host.StepUntil(() => GameManager.CanPlay, 400)) throw new InvalidOperationException("the countdown never ended");
        _host.Press(_host.ScreenCentre);
        _host.Step();
        if (!_host.StepUntil(() => _level.levelBots.Count(b => b.botCanPlay) == 2, 120))
            throw new InvalidOperationException($"the two bots are not racing ({string.Join(", ", _level.levelBots.Select(b => $"{b.Name} released {b.isReleased} out {b.isOut} canPlay {b.botCanPlay}"))})");
        _startZ = Runners().Select(r => r.Position.Z).ToArray();
    }

    private IEnumerable<CharControlTiming> Runners() =>
        _level.levelBots.Cast<CharControlTiming>().Prepend(_level.playerCharScript!.charControlTiming!);

    [IterationCleanup]
    public void Cleanup()
    {
        var end = _level.levelEnd!.Position.Z;
        var runners = Runners().ToArray();
        for (int i = 0; i < runners.Length; i++)
        {
            var z = runners[i].Position.Z;
            if (z < _startZ[i] + 5f) throw new InvalidOperationException($"runner {i} hardly ran ({_startZ[i]:F1} to {z:F1})");
            if (z > end) throw new InvalidOperationException($"runner {i} reached the level end: shorten the simulated time");
        }
        _host.Dispose();
    }

    [Benchmark]
    public void EightSecondsOfRace() => _host.StepSeconds(SimulatedSeconds);

    /// <summary>The game scene booted on fresh settings at a level-table entry, up to its before-game screen.</summary>
    public static HeadlessHost BootAtEntry(int entry, bool autopilot = false, int seed = 1)
    {
        var settings = new SettingsStore();
        settings.SetInt("Level", entry);
        // The autopilot plays as a player who answered the tracking prompt on an earlier start.
        if (autopilot) settings.SetInt(PrefsManager.AttRequestStatusKey, 1);
        var host = new HeadlessHost(new EngineOptions { Seed = seed, Settings = settings });
        Autopilot.IsOn = autopilot;
        LevelShells.Register(host.Engine.ResourceStore);
        host.Engine.Loader.Register(GameScenes.GameIndex, "Game", RaceScenes.BuildGame);
        host.Engine.Loader.LoadScene(GameScenes.GameIndex);
        if (!host.StepUntil(() => Singleton<GameManager>.I is { startable: true }, 900))
            throw new InvalidOperationException("the game scene never reached the before-game screen");
        return host;
    }
}

/// <summary>
/// The autopilot racing a level that brings a moving ride (entry 5 the slider, 6 the tipping slider,
/// 7 the path mover, 10 the looping path mover), from the start tap for <see cref="SimulatedSeconds"/>:
/// long enough to reach and ride it. The cleanup checks that the player rode one.
/// Real-time factor = simulated seconds / measured time.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(BenchmarkDotNet.Engines.RunStrategy.Monitoring, warmupCount: 2, iterationCount: 5)]
public class MovingRidesRaceBenchmark
{
    public const float SimulatedSeconds = 40f;

    [Params(5, 6, 7, 10)]
    public int LevelEntry;

    private HeadlessHost _host = null!;
    private bool _rode;

    [IterationSetup]
    public void Setup()
    {
        _host = RunnersRaceBenchmark.BootAtEntry(LevelEntry, autopilot: true);
        _rode = false;
        if (!_host.StepUntil(() => GameManager.CanPlay, 900)) throw new InvalidOperationException("the race never started");
    }

    [IterationCleanup]
    public void Cleanup()
    {
        bool rode = _rode;
        _host.Dispose();
        if (!rode) throw new InvalidOperationException($"the player rode no moving ride on entry {LevelEntry}");
    }

    [Benchmark]
    public void FortySecondsOfRace()
    {
        for (int i = 0; i < (int)(SimulatedSeconds * 60f); i++)
        {
            _host.Step();
            _rode |= LevelManager.currentLevel?.playerCharScript?.charControlTiming?.currentSnap?.currentVehicle
                is TimingLinear or LinearAndRotateVehicle or TimingPathVehicle;
        }
    }
}
