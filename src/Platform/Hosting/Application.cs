namespace Trilane.Platform;

/// <summary>App-wide pacing requests that the host honours: the desktop window paces its frames by them.</summary>
public static class Application
{
    private static int s_targetFrameRate = 60;
    private static int s_vSyncCount;

    /// <summary>Frames per second the host aims for; 0 or less means as fast as possible.</summary>
    public static int TargetFrameRate
    {
        get => s_targetFrameRate;
        set { if (s_targetFrameRate != value) { s_targetFrameRate = value; Version++; } }
    }

    /// <summary>0 turns vertical sync off; 1 waits for every vertical blank.</summary>
    public static int VSyncCount
    {
        get => s_vSyncCount;
        set { value = Math.Clamp(value, 0, 1); if (s_vSyncCount != value) { s_vSyncCount = value; Version++; } }
    }

    /// <summary>Bumped on every change, so a host re-applies only when something changed.</summary>
    public static int Version { get; private set; }
}
