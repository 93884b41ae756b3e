namespace Trilane.Platform;

public enum HapticKind { Light, Medium, Heavy, Success, Warning, Failure, Selection }

/// <summary>Short vibrations the game asks for at moments that should be felt.</summary>
public interface IHapticsService
{
    void Play(HapticKind kind);
    void Light() => Play(HapticKind.Light);
    void Medium() => Play(HapticKind.Medium);
    void Success() => Play(HapticKind.Success);
    void Failure() => Play(HapticKind.Failure);
}

/// <summary>
/// The desktop stand-in: there is nothing to vibrate, so each request is recorded in the
/// <see cref="EventLog"/> (service "haptics", name the kind in lower case). An optional device hook
/// (a gamepad's rumble, say) is called too; a hook that throws is logged and then left alone.
/// </summary>
public sealed class LoggingHaptics(Action<HapticKind>? device = null) : IHapticsService
{
    public const string ServiceName = "haptics";
    private Action<HapticKind>? _device = device;

    public void Play(HapticKind kind)
    {
        EventLog.Record(ServiceName, Name(kind));
        if (_device is null) return;
        try { _device(kind); }
        catch (Exception e)
        {
            Log.Error($"Haptics device failed ({e.Message}); it is switched off");
            _device = null;
        }
    }

    internal static string Name(HapticKind kind) => kind switch
    {
        HapticKind.Light => "light",
        HapticKind.Medium => "medium",
        HapticKind.Heavy => "heavy",
        HapticKind.Success => "success",
        HapticKind.Warning => "warning",
        HapticKind.Failure => "failure",
        _ => "selection",
    };
}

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
