using System.Runtime.InteropServices;

namespace Trilane.Desktop;

/// <summary>
/// Whether a window can be opened here, asked in a way that cannot crash: the native window library
/// dereferences a failed display connection, so on X11 systems the connection is tried first on its own.
/// </summary>
internal static class DisplayCheck
{
    private const string X11Library = "libX11.so.6";

    /// <summary>Why no window can be opened, or null when one can (as far as can be told before opening it).</summary>
    public static string? Problem() => Problem(OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD(),
        Environment.GetEnvironmentVariable("DISPLAY"), TryConnectX11);

    /// <param name="usesX11">The window library talks to an X server here (Linux and the BSDs; not Windows or macOS).</param>
    /// <param name="display">The DISPLAY variable.</param>
    /// <param name="connect">Opens and closes a connection to that display; null on success, else why not.</param>
    internal static string? Problem(bool usesX11, string? display, Func<string, string?> connect)
    {
        if (!usesX11) return null;
        if (string.IsNullOrWhiteSpace(display)) return "there is no display (DISPLAY is not set)";
        return connect(display);
    }

    private static unsafe string? TryConnectX11(string display)
    {
        if (!NativeLibrary.TryLoad(X11Library, out var lib)) return $"the X11 library ({X11Library}) is not installed";
        if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close))
            return $"the X11 library ({X11Library}) lacks XOpenDisplay";
        // Null asks for the display named by DISPLAY, the one the window library will use.
        var connection = ((delegate* unmanaged<nint, nint>)open)(0);
        if (connection == 0) return $"the display '{display}' cannot be reached";
        _ = ((delegate* unmanaged<nint, int>)close)(connection);
        return null;
    }
}
