using System.Net.NetworkInformation;
using Trilane.Platform;

namespace Trilane;

/// <summary>
/// Reachability on the desktop: the operating system's network state (an interface that is up and is not
/// the loopback), unless forced online or offline (--offline, or "online" in the services file).
/// </summary>
public sealed class DesktopReachability(bool? forced) : IReachability
{
    public bool? Forced { get; set; } = forced;

    public bool IsReachable => Forced ?? FromSystem();

    public static bool FromSystem()
    {
        try
        {
            if (!NetworkInterface.GetIsNetworkAvailable()) return false;
            foreach (var n in NetworkInterface.GetAllNetworkInterfaces())
                if (n.OperationalStatus == OperationalStatus.Up && n.NetworkInterfaceType is not (NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel))
                    return true;
            return false;
        }
        catch (Exception e) when (e is NetworkInformationException or PlatformNotSupportedException)
        {
            // A system that cannot say is taken at its word of being online: the panel must not lock a player out on a guess.
            Log.Warning($"The network state could not be read ({e.Message}); taking the machine as online");
            return true;
        }
    }
}
