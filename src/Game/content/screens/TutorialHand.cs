using System.Numerics;
using Trilane.Platform;

namespace Trilane;

/// <summary>
/// The tutorial hand: presses down and lifts, with a ripple ring where the finger lands. Slowly with a
/// long press (reads as "hold"), or quickly with a short one (reads as "tap"). Runs on the unscaled
/// clock, so it moves while the game is slowed.
/// </summary>
internal sealed class TutorialHand : Behaviour
{
    public RectTransform? Hand;
    public RectTransform? Ripple;
    public Image? RippleImage;
    /// <summary>Quick taps instead of a held press.</summary>
    public bool Taps;
    private Vector2 _rest;
    private bool _haveRest;

    protected override void Update()
    {
        if (Hand is null) return;
        if (!_haveRest) { _rest = Hand.AnchoredPosition; _haveRest = true; }
        float period = Taps ? 0.5f : 1.4f, down = Taps ? 0.2f : 0.25f;
        float t = Time.UnscaledTime % period / period;
        // Down, held (a hold) or at once lifted (a tap), then up.
        float press = Taps
            ? (t < down ? t / down : t < 0.35f ? 1f - (t - down) / 0.15f : 0f)
            : (t < down ? t / down : t < 0.7f ? 1f : 1f - (t - 0.7f) / 0.3f);
        float eased = press * press * (3 - 2 * press);
        Hand.AnchoredPosition = _rest + new Vector2(0, -36 * eased);
        float s = 1f - 0.08f * eased;
        Hand.LocalScale = new Vector3(s, s, 1);
        if (Ripple is not null && RippleImage is not null)
        {
            float r = t < down ? 0f : (t - down) / (1f - down);
            float k = 0.5f + 0.9f * r;
            Ripple.LocalScale = new Vector3(k, k, 1);
            RippleImage.Color = Color.White.WithAlpha(0.7f * (1f - r) * (t < down ? 0f : 1f));
        }
    }
}
