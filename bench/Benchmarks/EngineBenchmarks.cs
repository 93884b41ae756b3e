/*
 * Measures one host step in two settings: with no scene objects, and with 200 objects that each
 * rotate and run a coroutine. Both setups take 120 steps first, so start-up work stays out of the
 * measured calls.
 */
using BenchmarkDotNet.Attributes;
using Trilane.Platform;

namespace Trilane.Benchmarks;

/// <summary>The engine's own cost per frame with nothing in the scene.</summary>
[MemoryDiagnoser]
public class EmptyFrameBenchmark
{
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup() { _host = new HeadlessHost(); _host.Step(120); }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void EmptyFrame() => _host.Step();
}

/// <summary>A steady scene: 200 behaviours updating, stepping and waiting in sequences.</summary>
[MemoryDiagnoser]
public class SteadySceneBenchmark
{
    private HeadlessHost _host = null!;

    private sealed class Spinner : Behaviour
    {
        protected internal override void Update() => Transform.Rotate(new System.Numerics.Vector3(0, 90 * Time.DeltaTime, 0));
        protected internal override void FixedUpdate() { }
    }

    private sealed class Waiter : Behaviour
    {
        public System.Collections.IEnumerator Loop()
        {
            // Created once per coroutine and yielded again on each pass, so the endless loop makes
            // no new wait object in measured frames.
            var wait = new WaitForSeconds(0.5f);
            while (true) { yield return wait; yield return null; }
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var root = new SceneObject("root");
        for (int i = 0; i < 200; i++)
        {
            var go = new SceneObject("o" + i, root.Transform);
            go.AddComponent<Spinner>();
            var w = go.AddComponent<Waiter>();
            // All 200 loops start before the first step with equal waits, so they resume in the
            // same frames and their cost comes in bursts, not evenly.
            w.StartCoroutine(w.Loop());
        }
        _host.Step(120);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame_200Behaviours() => _host.Step();
}
