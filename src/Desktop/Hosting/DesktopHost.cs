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
        RaylibBackend backend;
        try { backend = new RaylibBackend(width, height); }
        catch (Exception e)
        {
            Log.Error($"Could not open the game window: {e.Message}. Use --headless to run without one.");
            return 1;
        }

        using (backend)
        {
            UiPainter.Load();
            var engine = new Engine(backend, new EngineOptions { Seed = options.Seed, DataDir = options.DataDir });
            var stats = new FrameStats();
            try
            {
                backend.Renderer.FirstFramePresented += LogFirstFrame;
                boot(engine);
                RunLoop(engine, backend, options, stats);
                stats.Report();
            }
            finally
            {
                try { OnQuit?.Invoke(engine); } catch (Exception e) { Log.Exception(e); }
                engine.Dispose();
                UiPainter.Unload();
            }
        }
        return 0;
    }

    private static void RunLoop(Engine engine, RaylibBackend backend, HostOptions options, FrameStats stats)
    {
        var limit = options.Frames ?? long.MaxValue;
        var renderer = backend.Renderer;
        var watch = new Stopwatch();
        bool captured = false;
        for (long frame = 0; frame < limit && !engine.QuitRequested; frame++)
        {
            backend.Window.Poll();
            if (options.ScreenshotPath is { } path && frame == limit - 1) { renderer.CapturePath = path; captured = true; }
            watch.Restart();
            engine.RunFrame(Raylib.GetFrameTime());
            stats.Add(watch.Elapsed.TotalMilliseconds - renderer.LastPresentMs);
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

    /// <summary>CPU time per frame excluding presentation, skipping the warm-up frames.</summary>
    private sealed class FrameStats
    {
        private const int WarmUp = 10;
        private long _count;
        private double _sum, _max;

        public void Add(double ms)
        {
            if (++_count <= WarmUp) return;
            _sum += ms;
            if (ms > _max) _max = ms;
        }

        public void Report()
        {
            var n = _count - WarmUp;
            if (n <= 0) return;
            Log.Info($"Frame work over {n} frames: average {_sum / n:0.00} ms, worst {_max:0.00} ms (presenting excluded)");
        }
    }
}
