/*
 * Runs the game without a window: it boots the engine, steps frames until a limit, a quit request
 * or a signal ends the loop, then writes the summary.
 */
using Trilane.Platform;

namespace Trilane.Desktop;

/// <summary>The windowless host: fixed 1/60 s frames as fast as they run.</summary>
internal static class HeadlessRunner
{
    public static int Run(HostOptions options, Action<Engine> boot)
    {
        using var host = new HeadlessHost(new EngineOptions { Seed = options.Seed, DataDir = options.DataDir, Settings = options.Settings });
        // Created before boot so it hears every level finish; declared after the host, so it is
        // disposed first.
        using var monitor = new RunMonitor(options.ReportPath);
        boot(host.Engine);
        var limit = options.Frames ?? long.MaxValue;
        if (options.Frames is null && !options.Autoplay)
            Log.Warning("Headless run without --frames or --autoplay runs until the game quits");
        for (long f = 0; f < limit && !host.Engine.QuitRequested && !QuitOnTerminate.Requested; f++)
        {
            monitor.BeginFrame();
            host.Step();
            monitor.EndFrame();
            // Checked after the frame, so the finishing frame is measured too.
            if (options.Levels is { } n && monitor.LevelsFinished >= n) break;
        }
        monitor.WriteSummary(host.Engine);
        return monitor.ReportFailed ? 1 : 0;
    }
}
