using System.Diagnostics;

namespace Trilane.Desktop.Tests;

public sealed class FrameSectionsTests
{
    private static long Ticks(double ms) => (long)(ms * Stopwatch.Frequency / 1000.0);

    /// <summary>Adds a frame whose sections last the given milliseconds, one after the other.</summary>
    private static void Add(FrameSections s, long number, double update, double draw3d, double ui, double present, double end, int collections = 0)
    {
        long t = Ticks(number * 100.0);
        long render = t + Ticks(update), uiAt = render + Ticks(draw3d), presentAt = uiAt + Ticks(ui), presented = presentAt + Ticks(present);
        s.Add(number, t, render, uiAt, presentAt, presented, presented + Ticks(end), collections, uploads: 0, triangles: 1000);
    }

    [Fact]
    public void Sections_are_measured_after_the_warm_up_and_the_slowest_frames_are_told_apart()
    {
        var s = new FrameSections(warmupFrames: 10);
        // A slow warm-up frame is not counted.
        Add(s, 3, 500, 0, 0, 0, 0);
        for (int i = 10; i < 110; i++) Add(s, i, 1, 5, 0.5, 3, 0.1);
        Add(s, 200, 40, 5, 0.5, 3, 0.1, collections: 1);     // a level build step
        Add(s, 201, 1, 5, 30, 3, 0.1);                        // an upload in the UI

        var p50 = s.Summary(0.5);
        Assert.Equal(1.0, p50["update"], 1);
        Assert.Equal(5.0, p50["draw3d"], 1);
        Assert.Equal(3.0, p50["present"], 1);
        // 102 frames: the 99th percentile is the second slowest of each section.
        var p99 = s.Summary(0.99);
        Assert.Equal(40.0, s.Percentile(0, 1.0), 1);
        Assert.Equal(1.0, p99["update"], 1);

        var text = s.Describe();
        Assert.StartsWith("2 of 102 frames over 16.7 ms", text);
        Assert.DoesNotContain("frame 3:", text);
        // Slowest first, each with the section that made it slow.
        Assert.True(text.IndexOf("frame 200:", StringComparison.Ordinal) < text.IndexOf("frame 201:", StringComparison.Ordinal));
        Assert.Contains("frame 200: 48.6 ms = update 40.0", text);
        Assert.Contains("1 collections", text);
        Assert.Contains("ui 30.0", text);
    }
}
