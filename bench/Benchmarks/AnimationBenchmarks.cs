using BenchmarkDotNet.Attributes;
using Trilane.Platform;

namespace Trilane.Benchmarks;

/// <summary>Three runners on skeletons evaluating the idle/jog/run blend with a lean, as in a race frame.</summary>
[MemoryDiagnoser]
public class AnimationBenchmarks
{
    private const int Runners = 3;
    private HeadlessHost _host = null!;
    private readonly Animator[] _animators = new Animator[Runners];
    private float _t;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        for (int i = 0; i < Runners; i++)
        {
            var go = new SceneObject($"Runner{i}");
            go.AddComponent<HumanoidSkeleton>();
            var a = go.AddComponent<Animator>();
            a.UpdateMode = AnimatorUpdateMode.Manual;
            RunnerAnimatorSetup.Create(a);
            a.SetFloat(CharacterParameters.Forward, 0.3f + 0.3f * i);
            _animators[i] = a;
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>One frame for all three; divide by three for the cost of one animator.</summary>
    [Benchmark(OperationsPerInvoke = Runners)]
    public void EvaluateBlendPerAnimator()
    {
        _t += 1f / 60f;
        float turn = MathF.Sin(_t);
        for (int i = 0; i < Runners; i++)
        {
            _animators[i].SetFloat(CharacterParameters.Turn, turn);
            _animators[i].Evaluate(1f / 60f);
        }
    }
}
