using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using Trilane.Platform;

namespace Trilane.Benchmarks;

/// <summary>
/// Race frames against the physics package's own step of the same world, side by side in one run: the
/// race of <see cref="RunnersRaceBenchmark"/> (player and two bots, finger held, level-table entry 9), and
/// the time spent inside the package's step counted during those very frames. After the run it prints
/// "race frame / raw step" (goal: at most 1.5) and the wrapper's time per step beside the step.
/// Only the measured iterations count, and hot methods are optimised from their first calls as in the shipped
/// game (its project sets the call-counting delay to 0): with the runtime's default delay each iteration's level
/// build keeps postponing it, and the figure weighed half-warmed game code against the physics step.
/// Run: dotnet run -c Release --project bench/Benchmarks -- --filter "*RaceFrameVsRawStep*"
/// </summary>
[MemoryDiagnoser]
[ShippedTieringJob(warmupCount: 6, iterationCount: MeasuredIterations)]
public class RaceFrameVsRawStepBenchmark
{
    private const int MeasuredIterations = 10;
    private readonly RunnersRaceBenchmark _race = new();
    /// <summary>Each run's ticks: whole frames, the package's step, the wrapped step; and its physics steps.</summary>
    private readonly List<(long frame, long raw, long wrapped, long steps)> _runs = new();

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
        _runs.Add((frame, physics.RawStepTicks - rawBefore, physics.WrappedStepTicks - wrappedBefore, engine.FixedStepCount - stepsBefore));
    }

    [GlobalCleanup]
    public void Report()
    {
        // The last runs are the measured ones; the jitting and warm-up runs before them are left out.
        var measured = _runs.Skip(Math.Max(0, _runs.Count - MeasuredIterations)).Where(r => r.raw > 0 && r.steps > 0).ToList();
        if (measured.Count == 0) return;
        long frame = measured.Sum(r => r.frame), raw = measured.Sum(r => r.raw), wrapped = measured.Sum(r => r.wrapped), steps = measured.Sum(r => r.steps);
        double us(long ticks) => ticks * 1e6 / Stopwatch.Frequency / steps;
        var ratios = measured.Select(r => (double)r.frame / r.raw).Order().ToList();
        // The median of the iterations is the figure to quote on a busy machine; the total follows.
        Console.WriteLine($"// race frame / raw step = {ratios[ratios.Count / 2]:F2} median of {ratios.Count} measured iterations, {(double)frame / raw:F2} overall " +
            $"(per physics step: frame {us(frame):F0} us, raw step {us(raw):F0} us, " +
            $"wrapper around it {us(wrapped - raw):F0} us, {steps} steps)");
    }
}

/// <summary>
/// A job with hot methods counted from their first call, as the shipped game has it. Under the runtime's
/// default delay every level build postpones optimisation, so half-optimised code would be measured.
/// </summary>
public sealed class ShippedTieringJobAttribute(int warmupCount, int iterationCount, RunStrategy strategy = RunStrategy.Monitoring, int invocationCount = 0)
    : JobConfigBaseAttribute(Make(warmupCount, iterationCount, strategy, invocationCount))
{
    private static Job Make(int warmupCount, int iterationCount, RunStrategy strategy, int invocationCount)
    {
        var job = Job.Default
            .WithStrategy(strategy)
            .WithWarmupCount(warmupCount)
            .WithIterationCount(iterationCount)
            .WithEnvironmentVariables(new EnvironmentVariable("DOTNET_TC_CallCountingDelayMs", "0"));
        return invocationCount > 0 ? job.WithInvocationCount(invocationCount).WithUnrollFactor(1) : job;
    }
}
