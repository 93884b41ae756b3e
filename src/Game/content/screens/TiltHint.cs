using System.Numerics;
using Trilane.Platform;
using static Trilane.UiKit;

namespace Trilane;

/// <summary>
/// The HUD's hint the first time the player wears a ride that reads the tilt: a hand drags down to
/// wind up and flicks up to smash. Shown once per player (remembered in the stored settings); it goes
/// after a few seconds or once the ride is off.
/// </summary>
public sealed class TiltHint : Behaviour
{
    public const string ShownKey = "tiltHintShown";
    public const string Line = "DRAG DOWN TO WIND UP\nTHEN UP TO SMASH!";
    /// <summary>Seconds the hint stays at most.</summary>
    public const float ShowSeconds = 6f;

    public RectTransform? hand;
    private Vector2 _rest;
    private bool _haveRest;
    private float _shown;

    /// <summary>Shows the hint unless it was shown before; the stored key remembers it.</summary>
    public static void ShowOnce()
    {
        if (PlayerSettings.GetInt(ShownKey, 0) != 0) return;
        if (UIManager.Instance?.tiltHintObj is not { } hint) return;
        PlayerSettings.SetInt(ShownKey, 1);
        hint.SetActive(true);
    }

    protected override void OnEnable() => _shown = 0f;

    protected override void Update()
    {
        _shown += Time.UnscaledDeltaTime;
        var worn = LevelManager.currentLevel?.playerCharScript?.charControlTiming?.currentSnap?.currentVehicle;
        if (_shown > ShowSeconds || (_shown > 0.5f && worn is not { ReadsTilt: true })) { SceneObject.SetActive(false); return; }
        if (hand is null) return;
        if (!_haveRest) { _rest = hand.AnchoredPosition; _haveRest = true; }
        // Slowly down (the wind-up), then a quick flick up.
        float t = _shown % 1.6f / 1.6f;
        float y = t < 0.7f ? -110f * (t / 0.7f) : -110f + 150f * MathF.Min(1f, (t - 0.7f) / 0.12f);
        hand.AnchoredPosition = _rest + new Vector2(0, y);
    }

    /// <summary>The hint on the in-game screen, hidden until shown.</summary>
    internal static SceneObject Build(Transform screen)
    {
        var holder = At("Tilt Hint", screen, Centre, new Vector2(0, 120), new Vector2(860, 420));
        var card = At("Card", holder, Top, new Vector2(0, -70), new Vector2(860, 170));
        Pill(card, Ink.WithAlpha(0.72f));
        Label(card, "Text", Line, 52, Color.White);
        var hand = Icon(holder, "Hand", GameArt.Hand, Centre, new Vector2(0, -60), new Vector2(170, 170));
        holder.SceneObject.AddComponent<TiltHint>().hand = hand.RectTransform;
        holder.SceneObject.SetActive(false);
        return holder.SceneObject;
    }
}
