using System.Diagnostics;
using System.Net.NetworkInformation;
using Trilane.Platform;

namespace Trilane;

/// <summary>
/// Reachability on the desktop: the operating system's network state (an interface that is up and is not
/// the loopback), unless forced online or offline (--offline, or "online" in the services file).
/// Reading the state lists every interface (about 140 KB of garbage and trips to the kernel) and the
/// layer asks at every level start and end, so the answer is kept until the system reports a network
/// change; where it cannot report changes, for a second.
/// </summary>
public sealed class DesktopReachability(bool? forced) : IReachability
{
    private static readonly long FallbackKeepTicks = Stopwatch.Frequency;
    private static int s_changes;
    private static readonly bool s_hearsChanges = ListenForChanges();

    private bool _read, _system;
    private int _readAtChange;
    private long _readAt;

    public bool? Forced { get; set; } = forced;

    public bool IsReachable => Forced ?? System();

    private bool System()
    {
        var change = Volatile.Read(ref s_changes);
        var now = Stopwatch.GetTimestamp();
        bool stale = !_read || change != _readAtChange || (!s_hearsChanges && now - _readAt >= FallbackKeepTicks);
        if (stale)
        {
            _system = FromSystem();
            _read = true;
            _readAtChange = change;
            _readAt = now;
        }
        return _system;
    }

    private static bool ListenForChanges()
    {
        try
        {
            // Raised on a system thread; the next question on the engine thread reads the state again.
            NetworkChange.NetworkAddressChanged += (_, _) => Interlocked.Increment(ref s_changes);
            NetworkChange.NetworkAvailabilityChanged += (_, _) => Interlocked.Increment(ref s_changes);
            return true;
        }
        catch (Exception e) when (e is NetworkInformationException or PlatformNotSupportedException or IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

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
