using Trilane.Platform;

namespace Trilane;

/// <summary>
/// The slow motion that teaches the first tap on a flappy ride: the game's clock and the physics step
/// are eased down to a near standstill, the HUD shows its tap hint, and the first finger down brings
/// the clock back. Taught once: the stored setting remembers it.
/// </summary>
public static class FlapTutorial
{
    /// <summary>Stored setting: 1 once the player has tapped through the flap tutorial.</summary>
    public const string SeenKey = "flapTutorialSeen";
    /// <summary>The game's time scale while the tutorial waits for its tap.</summary>
    public const float SlowTimeScale = 0.05f;
    /// <summary>The physics step at time scale 1; it shrinks with the time scale so the slowed world stays smooth.</summary>
    public const float StepAtScaleOne = 0.02f;
    /// <summary>The engine's shortest physics step (a time scale near 0 keeps this).</summary>
    public const float ShortestStep = 0.0001f;

    public static bool Seen => PlayerSettings.GetInt(SeenKey, 0) == 1;

    public static void MarkSeen() => PlayerSettings.SetInt(SeenKey, 1);

    /// <summary>Sets the game's time scale and the physics step that goes with it.</summary>
    public static void SetTimeScale(float scale)
    {
        if (!float.IsFinite(scale) || scale < 0f) scale = 1f;
        Time.TimeScale = scale;
        Time.FixedDeltaTime = MathF.Max(scale * StepAtScaleOne, ShortestStep);
    }

    /// <summary>The time scale <paramref name="elapsed"/> unscaled seconds into a ramp of <paramref name="ramp"/> seconds from <paramref name="from"/>.</summary>
    public static float RampScale(float from, float elapsed, float ramp)
    {
        float s = ramp > 0f ? Math.Clamp(elapsed / ramp, 0f, 1f) : 1f;
        float e = 3f * s * s - 2f * s * s * s;
        return SlowTimeScale * e + from * (1f - e);
    }

    public static void ShowHint(bool show) => UIManager.Instance?.flapTutorialObj?.SetActive(show);

    /// <summary>The first finger went down this frame: a tap.</summary>
    public static bool Tapped(IReadOnlyList<Finger> fingers) => fingers.Count > 0 && fingers[0].WentDown;
}
