using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Trilane.Platform;

namespace Trilane.Desktop;

/// <summary>
/// The game window: portrait 540×960 by default, resizable, paced at 60 fps by a wait of its own rather
/// than by vertical sync. F11 toggles borderless fullscreen.
/// </summary>
internal sealed class RaylibWindow : IWindowBackend, IDisposable
{
    public const string Title = "Trilane Dash";
    public const int DefaultWidth = 540, DefaultHeight = 960;
    /// <summary>Test aid: "WxH" opens the window at that size, e.g. TRILANE_WINDOW=1280x720 to check letterboxing.</summary>
    public const string SizeVariable = "TRILANE_WINDOW";

    private bool _open;
    private int _pacingVersion = -1;
    private long _periodTicks = Stopwatch.Frequency / 60;
    private long _turnStart = Stopwatch.GetTimestamp();

    public RaylibWindow(int width, int height)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // No multisampled window: the renderer multisamples into a framebuffer of its own when it pays.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, Title);
        _open = Raylib.IsWindowReady();
        if (!_open) throw new InvalidOperationException("The window could not be opened (is there a display?)");
        Raylib.SetWindowMinSize(180, 240);
        // Paced by WaitForFrameTurn, so the host can time a frame's work apart from the wait.
        Raylib.SetTargetFPS(0);
        // Escape is the game's back key, not a quit key.
        Raylib.SetExitKey(KeyboardKey.Null);
    }

    /// <summary>Window size from <see cref="SizeVariable"/> when it holds a sane "WxH", else the default.</summary>
    public static (int width, int height) RequestedSize()
    {
        var s = Environment.GetEnvironmentVariable(SizeVariable);
        if (string.IsNullOrWhiteSpace(s)) return (DefaultWidth, DefaultHeight);
        var parts = s.Split('x', 'X');
        if (parts.Length == 2 && int.TryParse(parts[0], out var w) && int.TryParse(parts[1], out var h) && w is >= 100 and <= 8192 && h is >= 100 and <= 8192)
            return (w, h);
        Log.Warning($"{SizeVariable}='{s}' is not a size like 1280x720; using {DefaultWidth}x{DefaultHeight}");
        return (DefaultWidth, DefaultHeight);
    }

    public Vector2 Size => new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    public bool CloseRequested => _open && Raylib.WindowShouldClose();
    public bool Focused => Raylib.IsWindowFocused();
    public bool Minimized => Raylib.IsWindowMinimized();

    public void ToggleFullscreen() => Raylib.ToggleBorderlessWindowed();

    /// <summary>Per-frame window chores that are not the game's: the fullscreen key.</summary>
    public void Poll()
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) ToggleFullscreen();
        if (_pacingVersion != Trilane.Platform.Application.Version) ApplyPacing();
    }

    private void ApplyPacing()
    {
        _pacingVersion = Trilane.Platform.Application.Version;
        var fps = Trilane.Platform.Application.TargetFrameRate;
        _periodTicks = fps > 0 ? Stopwatch.Frequency / fps : 0;
        if (Trilane.Platform.Application.VSyncCount > 0) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
    }

    /// <summary>
    /// Waits out the rest of the frame's turn at the target frame rate (none when it is 0), counted from
    /// the end of the last wait. Raylib's frame time still spans the whole turn, wait included.
    /// </summary>
    public void WaitForFrameTurn()
    {
        var left = _periodTicks - (Stopwatch.GetTimestamp() - _turnStart);
        if (left > 0) Raylib.WaitTime((double)left / Stopwatch.Frequency);
        _turnStart = Stopwatch.GetTimestamp();
    }

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        Raylib.CloseWindow();
    }
}
