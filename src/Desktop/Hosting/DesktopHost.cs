using System.Diagnostics;
using Raylib_cs;
using Trilane.Platform;

namespace Trilane.Desktop;

/// <summary>The windowed host: opens the window, runs frames at the display's pace, exits cleanly.</summary>
internal static class DesktopHost
{
    /// <summary>
    /// Runs once when the main loop ends for any reason (window closed, frame limit, quit), while the
    /// engine and window still exist. The place for saving settings.
    /// </summary>
    public static Action<Engine>? OnQuit { get; set; }

    /// <summary>Runs until the window closes (or the frame limit); returns the process exit code.</summary>
    public static int Run(HostOptions options, Action<Engine> boot)
    {
        var (width, height) = RaylibWindow.RequestedSize();
        // Asked first: without a display the native window library crashes instead of failing.
        if (DisplayCheck.Problem() is { } noDisplay) return CouldNotOpenWindow(noDisplay);
        RaylibBackend backend;
        try { backend = new RaylibBackend(width, height); }
        catch (Exception e) { return CouldNotOpenWindow(e.Message); }

        bool failed;
        using (backend)
        {
            var engine = new Engine(backend, new EngineOptions { Seed = options.Seed, DataDir = options.DataDir, Settings = options.Settings });
            var glRenderer = GlFunctions.RendererName();
            var multisampling = Multisampling.Choose(options.Multisampling, options.Settings);
            backend.Renderer.Multisampled = Multisampling.Wanted(multisampling, glRenderer);
            Log.Info($"OpenGL renderer: {glRenderer ?? "(unknown)"}; multisampling {(backend.Renderer.Multisampled ? "on" : "off")} ({multisampling.ToString().ToLowerInvariant()})");
            UiPainter.Load();
            var stats = new FrameStats();
            var monitor = new RunMonitor(options.ReportPath);
            var sections = new FrameSections();
            try
            {
                backend.Renderer.FirstFramePresented += LogFirstFrame;
                boot(engine);
                RunLoop(engine, backend, options, stats, monitor, sections);
                stats.Report(engine.Time.UnscaledTime);
                monitor.Extra["renderer"] = glRenderer;
                monitor.Extra["multisampling"] = backend.Renderer.Multisampled;
                monitor.Extra["meshDrawsPerFrame"] = Math.Round(backend.Renderer.MeshDrawsPerFrame, 1);
                monitor.Extra["trianglesPerFrame"] = Math.Round(backend.Renderer.TrianglesPerFrame);
                monitor.Extra["sectionMsP50"] = sections.Summary(0.50);
                monitor.Extra["sectionMsP99"] = sections.Summary(0.99);
                Log.Info($"Frame sections: {sections.Describe()}");
                monitor.WriteSummary(engine);
                Log.Info($"Renderer: {backend.Renderer.StatsLine}");
                failed = monitor.ReportFailed || backend.Renderer.CaptureFailed;
            }
            finally
            {
                try { OnQuit?.Invoke(engine); } catch (Exception e) { Log.Exception(e); }
                UiPainter.Unload();
                // The monitor listens to the engine's events: it goes first.
                monitor.Dispose();
                engine.Dispose();
            }
        }
        // A report or screenshot asked for and not written is a failed run, whatever else went well.
        return failed ? 1 : 0;
    }

    /// <summary>The window mode's failure to start: one error, and exit code 1.</summary>
    private static int CouldNotOpenWindow(string why)
    {
        Log.Error($"Could not open the game window: {why}. Use --headless to run without one.");
        return 1;
    }

    private static void RunLoop(Engine engine, RaylibBackend backend, HostOptions options, FrameStats stats, RunMonitor monitor, FrameSections sections)
    {
        var limit = options.Frames ?? long.MaxValue;
        var renderer = backend.Renderer;
        var watch = new Stopwatch();
        bool captured = false;
        // A shot of frame N is taken on simulated time, so one seed gives one picture however fast the machine draws.
        bool steady = options.ScreenshotPath is not null && options.Frames is not null;
        for (long frame = 0; frame < limit && !engine.QuitRequested && !QuitOnTerminate.Requested; frame++)
        {
            backend.Window.Poll();
            if (options.ScreenshotPath is { } path && frame == limit - 1) { renderer.CapturePath = path; captured = true; }
            watch.Restart();
            int collections = GC.CollectionCount(0);
            long uploads = renderer.MeshUploads;
            var start = Stopwatch.GetTimestamp();
            monitor.BeginFrame();
            engine.RunFrame(steady ? 1f / 60f : Raylib.GetFrameTime());
            monitor.EndFrame();
            sections.Add(frame, start, renderer.RenderedAt, renderer.UiAt, renderer.PresentAt, renderer.PresentedAt, Stopwatch.GetTimestamp(),
                GC.CollectionCount(0) - collections, (int)(renderer.MeshUploads - uploads), renderer.LastTriangles);
            stats.Add(watch.Elapsed.TotalMilliseconds - renderer.LastPresentMs);
            backend.Window.WaitForFrameTurn();
            if (options.Levels is { } levels && monitor.LevelsFinished >= levels) break;
        }
        // Ended by the window or a quit: draw the final state once more to capture it.
        if (options.ScreenshotPath is { } last && !captured)
        {
            renderer.CapturePath = last;
            renderer.Render(engine);
        }
    }

    private static void LogFirstFrame()
    {
        var ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        Log.Info($"First frame after {ms:0} ms");
    }

    /// <summary>CPU time and managed allocation per frame, presentation excluded, after the warm-up frames.</summary>
    private sealed class FrameStats
    {
        private const int WarmUp = 30;
        private long _count, _bytesAtWarmUp;
        private double _sum, _max;

        public void Add(double ms)
        {
            if (++_count <= WarmUp)
            {
                if (_count == WarmUp) _bytesAtWarmUp = GC.GetAllocatedBytesForCurrentThread();
                return;
            }
            _sum += ms;
            if (ms > _max) _max = ms;
        }

        public void Report(float seconds)
        {
            var n = _count - WarmUp;
            if (n <= 0) return;
            var bytes = (GC.GetAllocatedBytesForCurrentThread() - _bytesAtWarmUp) / (double)n;
            Log.Info($"Frame work over {n} frames ({seconds:0.0} s): average {_sum / n:0.00} ms, worst {_max:0.00} ms (presenting excluded), {bytes:0} bytes allocated per frame");
        }
    }
}
