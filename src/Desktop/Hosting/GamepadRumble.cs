using Raylib_cs;
using Trilane.Platform;

namespace Trilane.Desktop;

/// <summary>Plays haptic requests as a short rumble on the first connected gamepad, when there is one.</summary>
internal static class GamepadRumble
{
    public static void Play(HapticKind kind)
    {
        if (!Raylib.IsWindowReady() || !Raylib.IsGamepadAvailable(0)) return;
        var (strength, seconds) = kind switch
        {
            HapticKind.Light or HapticKind.Selection => (0.25f, 0.05f),
            HapticKind.Medium => (0.5f, 0.08f),
            HapticKind.Heavy => (0.9f, 0.12f),
            HapticKind.Success => (0.45f, 0.15f),
            _ => (0.7f, 0.2f),
        };
        Raylib.SetGamepadVibration(0, strength, strength, seconds);
    }
}
