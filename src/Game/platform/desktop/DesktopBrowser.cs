using System.Diagnostics;
using Trilane.Platform;

namespace Trilane;

/// <summary>Opens absolute http and https pages in the user's browser; anything else is refused.</summary>
public sealed class DesktopBrowser : IUrlOpener
{
    public const string Service = "browser";

    /// <summary>Off (tests, headless runs): the page is only recorded, not opened. The window host turns it on.</summary>
    public static bool Launch { get; set; }

    /// <summary>An absolute http or https address, or null.</summary>
    public static Uri? Checked(string? address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps) && !string.IsNullOrEmpty(u.Host) ? u : null;

    public void Open(Uri address)
    {
        if (Checked(address?.OriginalString) is not { } u) { Log.Warning("Invalid URL provided"); return; }
        EventLog.Record(Service, "Open", ("url", u.AbsoluteUri));
        if (!Launch) return;
        try
        {
            var opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
            // The address goes as one argument, never through a shell.
            using var p = Process.Start(new ProcessStartInfo(opener) { ArgumentList = { u.AbsoluteUri }, UseShellExecute = false });
        }
        catch (Exception e) { Log.Warning($"The browser could not be opened ({e.Message})"); }
    }
}
