using System.Runtime.InteropServices;

namespace Trilane.Desktop;

/// <summary>
/// SIGTERM and SIGINT (Ctrl+C) ask the running host to leave after the frame in progress, the way a
/// closed window does: settings saved, the report's summary written, a log line, logs closed, exit code 0.
/// A second signal ends the process at once.
/// </summary>
internal sealed class QuitOnTerminate : IDisposable
{
    private static volatile bool s_requested;
    private static volatile string? s_signal;
    private readonly List<PosixSignalRegistration> _registrations = new(2);

    /// <summary>A SIGTERM or SIGINT came since the host started listening.</summary>
    public static bool Requested => s_requested;
    /// <summary>The signal that asked, e.g. "SIGINT", or null.</summary>
    public static string? Signal => s_signal;

    public QuitOnTerminate()
    {
        s_requested = false;
        s_signal = null;
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT })
        {
            try { _registrations.Add(PosixSignalRegistration.Create(signal, OnSignal)); }
            catch (PlatformNotSupportedException) { }
        }
    }

    // Runs on a signal thread: it only raises the flag the main loop reads.
    private static void OnSignal(PosixSignalContext context)
    {
        if (s_requested) return;
        s_signal = context.Signal == PosixSignal.SIGINT ? "SIGINT" : "SIGTERM";
        s_requested = true;
        context.Cancel = true;
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
    }
}
