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
        PlayerSettings.Bind(new SettingsStore());
        _host = new HeadlessHost(new EngineOptions { Seed = 1 });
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
/// A headless race of the player and two bots: one simulated second (60 frames) with the finger held.
/// The real-time factor is 1 s divided by the measured time.
/// </summary>
[MemoryDiagnoser]
public class RunnersRaceBenchmark
{
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        var settings = new SettingsStore();
        settings.SetInt("Level", 2);
        PlayerSettings.Bind(settings);
        _host = new HeadlessHost(new EngineOptions { Seed = 1 });
        LevelShells.Register(_host.Engine.ResourceStore);
        _host.Engine.Loader.Register(GameScenes.GameIndex, "Game", RaceScenes.BuildGame);
        _host.Engine.Loader.LoadScene(GameScenes.GameIndex);
        if (!_host.StepUntil(() => Singleton<GameManager>.I is { startable: true }, 900))
            throw new InvalidOperationException("the game scene never reached the before-game screen");
        Singleton<GameManager>.I!.BeforeGameStartButton();
        if (!_host.StepUntil(() => GameManager.CanPlay, 400)) throw new InvalidOperationException("the countdown never ended");
        _host.Press(_host.ScreenCentre);
        _host.Step(30);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void OneSecondOfRace() => _host.Step(60);
}
