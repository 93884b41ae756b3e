using Trilane.Platform;

namespace Trilane;

/// <summary>The player-only feel of the rides: the plug shake and the haptic pulses.</summary>
public static class RideFeedback
{
    /// <summary>The scene's camera shaker, found through the engine's registry.</summary>
    public static CameraShaker? Shaker => SceneLookup.Find<CameraShaker>();

    public static void PlugShake()
    {
        if (TimingGameControl.I is not { } t) return;
        Shaker?.ShakeOnce(t.plugShakeMagnitude, t.plugRoughness, t.plugFadeInTime, t.plugFadeOutTime);
    }

    public static void MediumHaptic()
    {
        if (Singleton<GameManager>.I is { isHapticEnabled: true }) Haptics.Medium();
    }

    public static void LightHaptic()
    {
        if (Singleton<GameManager>.I is { isHapticEnabled: true }) Haptics.Light();
    }
}
