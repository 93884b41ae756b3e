using BenchmarkDotNet.Attributes;
using Trilane.Demos;
using Trilane.Platform;

namespace Trilane.Benchmarks;

/// <summary>
/// One physics step of the showcase scene: 50 boxes and balls on a static floor, 3 kinematic bars sweeping
/// them. Target: under 0.5 ms and no managed allocation per step.
/// Run: dotnet run -c Release --project bench/Benchmarks -- --filter "*PhysicsBenchmarks*" --inProcess
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    private HeadlessHost _host = null!;
    private RotatingBar[] _bars = null!;
    private const float Dt = 0.02f;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _bars = PhysicsShowcase.Populate(bodyCount: 50, barCount: 3).ToArray();
        for (int i = 0; i < 300; i++) Step();   // let the pile land; the bars keep most of it awake
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void StepWithSweepingBars() => Step();

    private void Step()
    {
        foreach (var bar in _bars) bar.Turn(Dt);
        var physics = _host.Engine.Physics;
        physics.Step(Dt);
        physics.DispatchEvents();
    }
}
