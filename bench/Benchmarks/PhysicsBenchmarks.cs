using BenchmarkDotNet.Attributes;
using Trilane.Platform;

namespace Trilane.Benchmarks;

/// <summary>
/// One physics step of the showcase scene: 50 boxes and balls on a static floor, 3 kinematic bars sweeping
/// them. Target: under 0.5 ms and no managed allocation per step.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    private HeadlessHost _host = null!;
    private IReadOnlyList<RotatingBar> _bars = null!;
    private const float Dt = 0.02f;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _bars = PhysicsShowcase.Populate(bodyCount: 50, barCount: 3);
        for (int i = 0; i < 300; i++) Step();   // let the pile land and settle into steady sweeping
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
