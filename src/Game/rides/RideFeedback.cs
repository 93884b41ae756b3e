using Trilane.Platform;

namespace Trilane;

/// <summary>The player-only feel of the rides: the plug shake and the haptic pulses.</summary>
public static class RideFeedback
{
    private static CameraShaker? s_shaker;

    public static CameraShaker? Shaker
    {
        get
        {
            if (s_shaker is null || s_shaker.IsDestroyed || !s_shaker.BelongsToCurrentEngine)
                s_shaker = Engine.HasCurrent ? SceneObject.FindObjectOfType<CameraShaker>() : null;
            return s_shaker;
        }
    }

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
