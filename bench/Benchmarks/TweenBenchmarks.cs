using System.Numerics;
using BenchmarkDotNet.Attributes;
using Trilane.Platform;

namespace Trilane.Benchmarks;

/// <summary>Tween engine cost: 1000 running tweens per update, and making/recycling tweens after warm-up.</summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    private HeadlessHost _host = null!;
    private Transform[] _targets = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        Tweens.Init(tweeners: 1200, sequences: 200);
        _targets = new Transform[1000];
        for (int i = 0; i < _targets.Length; i++)
        {
            _targets[i] = new SceneObject("t" + i).Transform;
            var kind = i % 4;
            var t = kind switch
            {
                0 => _targets[i].TweenMove(new Vector3(i, 1, 2), 1f + i % 7 * 0.1f),
                1 => _targets[i].TweenScale(2f, 0.7f),
                2 => _targets[i].TweenRotate(new Vector3(0, 360, 0), 2f, RotateMode.FastBeyond360),
                _ => _targets[i].TweenLocalMove(new Vector3(0, i, 0), 0.5f),
            };
            t.SetEase((Ease)(i % 31)).SetLoops(-1, LoopType.Yoyo);
        }
        _host.Step(60);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>One frame's tween pass over 1000 active tweens (target: under 0.2 ms, no allocation).</summary>
    [Benchmark]
    public void Update_1000Tweens() => _host.Engine.Tweens.Update(physicsStep: false, 1f / 60f, 1f / 60f);

    /// <summary>Making 100 tweens, killing them and recycling them: pooled, so no allocation.</summary>
    [Benchmark]
    public void Create_and_recycle_100()
    {
        for (int i = 0; i < 100; i++) _targets[i].TweenScale(1.5f, 0.3f);
        Tweens.Kill(_targets[0]);
        _host.Engine.Tweens.Update(physicsStep: true, 0.02f, 0.02f);
    }
}
