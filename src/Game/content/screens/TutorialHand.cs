using System.Numerics;
using Trilane.Platform;

namespace Trilane;

/// <summary>The tutorial hand: presses down and lifts, with a ripple ring where the finger lands.</summary>
internal sealed class TutorialHand : Behaviour
{
    public RectTransform? Hand;
    public RectTransform? Ripple;
    public Image? RippleImage;
    private Vector2 _rest;
    private bool _haveRest;

    protected override void Update()
    {
        if (Hand is null) return;
        if (!_haveRest) { _rest = Hand.AnchoredPosition; _haveRest = true; }
        float t = Time.UnscaledTime % 1.4f / 1.4f;
        // Down over the first half, held, then lifted: reads as "hold".
        float press = t < 0.25f ? t / 0.25f : t < 0.7f ? 1f : 1f - (t - 0.7f) / 0.3f;
        float eased = press * press * (3 - 2 * press);
        Hand.AnchoredPosition = _rest + new Vector2(0, -36 * eased);
        float s = 1f - 0.08f * eased;
        Hand.LocalScale = new Vector3(s, s, 1);
        if (Ripple is not null && RippleImage is not null)
        {
            float r = t < 0.25f ? 0f : (t - 0.25f) / 0.75f;
            float k = 0.5f + 0.9f * r;
            Ripple.LocalScale = new Vector3(k, k, 1);
            RippleImage.Color = Color.White.WithAlpha(0.7f * (1f - r) * (t < 0.25f ? 0f : 1f));
        }
    }
}
