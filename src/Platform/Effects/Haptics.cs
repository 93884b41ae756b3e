namespace Trilane.Platform;

public enum HapticKind { Light, Medium, Heavy, Success, Warning, Failure, Selection }

/// <summary>An engine's haptics service and the player's switch (<see cref="Engine.Haptics"/>).</summary>
public sealed class HapticsState
{
    private IHapticsService _service = new LoggingHaptics();

    /// <summary>The running service; setting null restores the logging stand-in.</summary>
    public IHapticsService Service
    {
        get => _service;
        set => _service = value ?? new LoggingHaptics();
    }

    /// <summary>The player's vibration setting.</summary>
    public bool Enabled { get; set; } = true;

    public void Play(HapticKind kind)
    {
        if (!Enabled) return;
        try { _service.Play(kind); }
        catch (Exception e) { Log.Error($"Haptics service failed on {kind}: {e.Message}"); }
    }
}

/// <summary>The game's way to the current engine's haptics service. Switched off, requests are dropped before the service.</summary>
public static class Haptics
{
    private static HapticsState S => Engine.Current.Haptics;

    /// <summary>The running service; setting null restores the logging stand-in.</summary>
    public static IHapticsService Service { get => S.Service; set => S.Service = value; }

    /// <summary>The player's vibration setting.</summary>
    public static bool Enabled { get => S.Enabled; set => S.Enabled = value; }

    public static void Play(HapticKind kind) => S.Play(kind);
    public static void Light() => Play(HapticKind.Light);
    public static void Medium() => Play(HapticKind.Medium);
    public static void Success() => Play(HapticKind.Success);
    public static void Failure() => Play(HapticKind.Failure);
}
