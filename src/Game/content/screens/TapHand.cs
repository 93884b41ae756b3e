using System.Numerics;
using Trilane.Platform;

namespace Trilane;

/// <summary>A hand that taps quickly, twice a second, with a ring where it lands. Runs on the unscaled clock: it shows while the game is slowed.</summary>
internal sealed class TapHand : Behaviour
{
    public const float TapSeconds = 0.5f;
    public RectTransform? Hand;
    public RectTransform? Ripple;
    public Image? RippleImage;
    private Vector2 _rest;
    private bool _haveRest;

    protected override void Update()
    {
        if (Hand is null) return;
        if (!_haveRest) { _rest = Hand.AnchoredPosition; _haveRest = true; }
        float t = Time.UnscaledTime % TapSeconds / TapSeconds;
        // A quick press and lift: reads as "tap", not "hold".
        float press = t < 0.2f ? t / 0.2f : t < 0.35f ? 1f - (t - 0.2f) / 0.15f : 0f;
        Hand.AnchoredPosition = _rest + new Vector2(0, -30 * press);
        float s = 1f - 0.08f * press;
        Hand.LocalScale = new Vector3(s, s, 1);
        if (Ripple is not null && RippleImage is not null)
        {
            float r = t < 0.2f ? 0f : (t - 0.2f) / 0.8f;
            float k = 0.5f + 0.8f * r;
            Ripple.LocalScale = new Vector3(k, k, 1);
            RippleImage.Color = Color.White.WithAlpha(t < 0.2f ? 0f : 0.75f * (1f - r));
        }
    }
}
