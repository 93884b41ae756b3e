using System.Numerics;
using Trilane.Platform;
using static Trilane.UiKit;

namespace Trilane;

/// <summary>
/// A hint on the HUD the first time the player wears a drill: which way the finger steers it. Shown once
/// per player (remembered in the stored settings) for a few seconds, then hidden. It is built hidden with
/// the HUD, so showing it mid-race builds nothing.
/// </summary>
public sealed class DrillHint : Behaviour
{
    public const string ShownKey = "isDrillHintShown";
    public const float ShowSeconds = 3f;
    public const string HoldLine = "HOLD TO DIG DOWN", ReleaseLine = "LET GO TO RISE";

    /// <summary>Seconds the hint stays up.</summary>
    public float secondsLeft;

    /// <summary>Shows the hint unless it was shown before; true when it shows now.</summary>
    public static bool ShowOnce()
    {
        if (PlayerSettings.GetInt(ShownKey, 0) != 0 || UIManager.Instance?._inGameUI is not { } hud) return false;
        PlayerSettings.SetInt(ShownKey, 1);
        var hint = hud.GetComponentInChildren<DrillHint>(includeInactive: true) ?? Build(hud.Transform);
        hint.secondsLeft = ShowSeconds;
        hint.SceneObject.SetActive(true);
        return true;
    }

    protected override void Update()
    {
        if ((secondsLeft -= Time.DeltaTime) <= 0f) SceneObject.SetActive(false);
    }

    // Hidden with the HUD (a restart, the level end): it is over, and does not come back with the next race.
    protected override void OnDisable()
    {
        secondsLeft = 0f;
        SceneObject.SetActive(false);
    }

    internal static DrillHint Build(Transform hud)
    {
        var panel = At("Drill Hint", hud, Bottom, new Vector2(0, 560), new Vector2(820, 230));
        Pill(panel, Ink.WithAlpha(0.8f));
        var hold = At("Hold", panel, Top, new Vector2(0, -62), new Vector2(780, 90));
        Label(hold, "Label", HoldLine, 58, Gold);
        var release = At("Release", panel, Bottom, new Vector2(0, 62), new Vector2(780, 90));
        Label(release, "Label", ReleaseLine, 58, Color.White);
        panel.SceneObject.SetActive(false);
        return panel.SceneObject.AddComponent<DrillHint>();
    }
}
