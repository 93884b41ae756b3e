namespace Trilane.Platform;

/// <summary>Pacing requests that the host honours: the desktop window paces its frames by them. One per engine.</summary>
public sealed class ApplicationState
{
    private int _targetFrameRate = 60;
    private int _vSyncCount;

    /// <summary>Frames per second the host aims for; 0 or less means as fast as possible.</summary>
    public int TargetFrameRate
    {
        get => _targetFrameRate;
        set { if (_targetFrameRate != value) { _targetFrameRate = value; Version++; } }
    }

    /// <summary>0 turns vertical sync off; 1 waits for every vertical blank. Other values throw.</summary>
    public int VSyncCount
    {
        get => _vSyncCount;
        set
        {
            if (value is < 0 or > 1) throw new ArgumentOutOfRangeException(nameof(value), value, "VSyncCount is 0 (off) or 1 (every vertical blank).");
            if (_vSyncCount != value) { _vSyncCount = value; Version++; }
        }
    }

    /// <summary>Bumped on every change, so a host re-applies only when something changed.</summary>
    public int Version { get; private set; }
}

/// <summary>Static access to the current engine's <see cref="ApplicationState"/>.</summary>
public static class Application
{
    private static ApplicationState S => Engine.Current.Application;

    /// <summary>Frames per second the host aims for; 0 or less means as fast as possible.</summary>
    public static int TargetFrameRate { get => S.TargetFrameRate; set => S.TargetFrameRate = value; }
    /// <summary>0 turns vertical sync off; 1 waits for every vertical blank.</summary>
    public static int VSyncCount { get => S.VSyncCount; set => S.VSyncCount = value; }
    /// <summary>Bumped on every change, so a host re-applies only when something changed.</summary>
    public static int Version => S.Version;
}
