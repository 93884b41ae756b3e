using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Trilane.Platform;

namespace Trilane.Benchmarks;

/// <summary>
/// Race frames against the physics package's own step of the same world, side by side in one run: the
/// race of <see cref="RunnersRaceBenchmark"/> (player and two bots, finger held, level-table entry 9), and
/// the time spent inside the package's step counted during those very frames. After the run it prints
/// "race frame / raw step" (goal: at most 1.5) and the wrapper's time per step beside the step.
/// Run: dotnet run -c Release --project bench/Benchmarks -- --filter "*RaceFrameVsRawStep*"
/// </summary>
[MemoryDiagnoser]
[SimpleJob(BenchmarkDotNet.Engines.RunStrategy.Monitoring, warmupCount: 6, iterationCount: 10)]
public class RaceFrameVsRawStepBenchmark
{
    private readonly RunnersRaceBenchmark _race = new();
    private long _frameTicks, _stepTicks, _physicsTicks;
    private int _steps;
    private readonly List<double> _ratios = new();

    [IterationSetup]
    public void Setup() => _race.Setup();

    [IterationCleanup]
    public void Cleanup() => _race.Cleanup();

    [Benchmark]
    public void EightSecondsOfRace()
    {
        var engine = _race.Host.Engine;
        var physics = engine.Physics;
        var rawBefore = physics.RawStepTicks;
        var wrappedBefore = physics.WrappedStepTicks;
        var stepsBefore = engine.FixedStepCount;
        var t0 = Stopwatch.GetTimestamp();
        _race.Host.StepSeconds(RunnersRaceBenchmark.SimulatedSeconds);
        var frame = Stopwatch.GetTimestamp() - t0;
        var raw = physics.RawStepTicks - rawBefore;
        _frameTicks += frame;
        _stepTicks += raw;
        if (raw > 0) _ratios.Add((double)frame / raw);
        _physicsTicks += physics.WrappedStepTicks - wrappedBefore;
        _steps += (int)(engine.FixedStepCount - stepsBefore);
    }

    [GlobalCleanup]
    public void Report()
    {
        if (_stepTicks == 0 || _steps == 0) return;
        double us(long ticks) => ticks * 1e6 / Stopwatch.Frequency / _steps;
        _ratios.Sort();
        // The median of the iterations is the figure to quote on a busy machine; the total follows.
        Console.WriteLine($"// race frame / raw step = {_ratios[_ratios.Count / 2]:F2} median of {_ratios.Count} iterations, {(double)_frameTicks / _stepTicks:F2} overall " +
            $"(per physics step: frame {us(_frameTicks):F0} us, raw step {us(_stepTicks):F0} us, " +
            $"wrapper around it {us(_physicsTicks - _stepTicks):F0} us, {_steps} steps)");
    }
}
