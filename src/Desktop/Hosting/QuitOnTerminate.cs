using System.Runtime.InteropServices;

namespace Trilane.Desktop;

/// <summary>
/// SIGTERM asks the running host to leave after the frame in progress, the way a closed window does:
/// settings saved, logs closed, exit code 0. A second SIGTERM ends the process at once.
/// </summary>
internal sealed class QuitOnTerminate : IDisposable
{
    private static volatile bool s_requested;
    private readonly PosixSignalRegistration? _registration;

    /// <summary>A SIGTERM came since the host started listening.</summary>
    public static bool Requested => s_requested;

    public QuitOnTerminate()
    {
        s_requested = false;
        try { _registration = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal); }
        catch (PlatformNotSupportedException) { }
    }

    // Runs on a signal thread: it only raises the flag the main loop reads.
    private static void OnSignal(PosixSignalContext context)
    {
        if (s_requested) return;
        s_requested = true;
        context.Cancel = true;
    }

    public void Dispose() => _registration?.Dispose();
}
