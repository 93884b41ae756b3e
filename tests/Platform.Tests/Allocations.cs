namespace Trilane.Platform.Tests;

/// <summary>
/// Managed allocation of a steady step. The runtime itself can allocate on the test thread now and
/// then (tiering up, a first-time path), so the step is measured over several windows and the
/// quietest one counts: a real per-step allocation shows in every window.
/// </summary>
internal static class Allocations
{
    public static long Steady(Action step, int iterations = 100, int windows = 5)
    {
        long best = long.MaxValue;
        for (int w = 0; w < windows; w++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < iterations; i++) step();
            best = Math.Min(best, GC.GetAllocatedBytesForCurrentThread() - before);
            if (best == 0) break;
        }
        return best;
    }
}
