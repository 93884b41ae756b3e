using System.Numerics;
using Trilane.Platform;

namespace Trilane;

/// <summary>The player-only feel of the rides: the plug shake, the haptic pulses and the cheer of the feedback line.</summary>
public static class RideFeedback
{
    public const string CheerState = "Cheer";

    /// <summary>
    /// The feedback line's one-shot: it pops in past full size with a little twist, settles, holds
    /// long enough to read, then rises, shrinks and fades away, so it reads as a short cheer over the
    /// track. The fade is brief: outlined text shows its outline passes while it is see-through.
    /// </summary>
    public static UiAnimClip CheerClip() => new UiAnimClip(CheerState, 1.1f)
        .Scale((0f, 0.3f), (0.12f, 1.25f), (0.24f, 0.94f), (0.34f, 1f), (0.42f, 1f), (0.77f, 1f), (0.85f, 1f), (1.08f, 0.5f))
        .Rotate((0f, -10f), (0.12f, 4f), (0.3f, 0f), (1.1f, 0f))
        .Move((0f, new Vector2(0, -30)), (0.12f, Vector2.Zero), (0.42f, Vector2.Zero), (0.77f, Vector2.Zero), (0.85f, Vector2.Zero), (1.08f, new Vector2(0, 90)))
        .Tint((0f, Color.White.WithAlpha(0f)), (0.06f, Color.White), (0.95f, Color.White), (1.08f, Color.White.WithAlpha(0f)));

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
