using System.Numerics;
using BenchmarkDotNet.Attributes;
using Trilane.Platform;

namespace Trilane.Benchmarks;

/// <summary>
/// Three active-ragdoll runners side by side, running: one frame of exactly one physics step (controllers,
/// animators, pins, muscles and the Jitter step). Target: under 0.3 ms per step, near-zero allocation.
/// </summary>
[MemoryDiagnoser]
public class RagdollBenchmarks
{
    private HeadlessHost _host = null!;
    private RunnerRig[] _runners = [];
    private const float Dt = 0.02f;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var floor = new SceneObject("Floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 100000);
        _runners = new RunnerRig[3];
        for (int i = 0; i < 3; i++)
        {
            _runners[i] = RunnerFigures.Build(null, isBot: i > 0, RunnerPalette.Default);
            _runners[i].Controller.Teleport(new Vector3((i - 1) * 1.5f, 0f, 0f));
        }
        for (int i = 0; i < 50; i++) _host.Step(Dt);
        foreach (var r in _runners) r.Controller.Control.move = Vector3.UnitZ;
        for (int i = 0; i < 200; i++) Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void ThreeRunnersOneStep() => Step();

    private void Step()
    {
        foreach (var r in _runners)
        {
            ref var c = ref r.Controller.Control;
            c.lookPos = r.Position + new Vector3(0f, 0f, 20f);
        }
        _host.Step(Dt);
    }
}
