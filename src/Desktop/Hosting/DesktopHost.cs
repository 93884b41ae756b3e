using Trilane.Platform;

namespace Trilane.Desktop;

/// <summary>The windowed host: opens the window, runs frames at the display's pace, exits cleanly.</summary>
internal static class DesktopHost
{
    /// <summary>Runs until the window closes (or the frame limit); returns the process exit code.</summary>
    public static int Run(HostOptions options, Action<Engine> boot)
    {
        Log.Error("The desktop host is not built yet; use --headless");
        return 1;
    }
}
