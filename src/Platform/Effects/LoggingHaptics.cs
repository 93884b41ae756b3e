namespace Trilane.Platform;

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
