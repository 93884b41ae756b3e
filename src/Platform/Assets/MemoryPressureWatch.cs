namespace Trilane.Platform;

/// <summary>
/// Notices full collections without polling the collector every frame: a finalizable sentinel is
/// collected (and resurrects itself) once per gen-2 collection, and raises a flag the owner takes
/// on its own thread. The sentinel holds the watch weakly, so a dropped watch ends the cycle.
/// </summary>
internal sealed class MemoryPressureWatch
{
    private volatile bool _signal;
    // Held here as well: a weak reference reachable only from the sentinel would be finalized with it.
    private readonly WeakReference<MemoryPressureWatch> _self;

    public MemoryPressureWatch()
    {
        _self = new WeakReference<MemoryPressureWatch>(this);
        _ = new Sentinel(_self);
    }

    /// <summary>True once after each full collection since the last call.</summary>
    public bool TakeSignal()
    {
        if (!_signal) return false;
        _signal = false;
        return true;
    }

    /// <summary>The last collection found the machine's memory load at or above the collector's high mark.</summary>
    public static bool IsHigh()
    {
        var info = GC.GetGCMemoryInfo();
        return info.HighMemoryLoadThresholdBytes > 0 && info.MemoryLoadBytes >= info.HighMemoryLoadThresholdBytes;
    }

    private sealed class Sentinel(WeakReference<MemoryPressureWatch> owner)
    {
        ~Sentinel()
        {
            if (Environment.HasShutdownStarted || !owner.TryGetTarget(out var watch)) return;
            // Still young: wait for it to be promoted, so the flag means a full collection.
            if (GC.GetGeneration(this) >= GC.MaxGeneration) watch._signal = true;
            GC.ReRegisterForFinalize(this);
        }
    }
}
