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

/// <summary>A gentle breathing pulse on a call to action.</summary>
internal sealed class PulseScale : Behaviour
{
    public float Amount = 0.04f;
    public float Speed = 3.2f;

    protected override void Update()
    {
        var s = 1f + Amount * MathF.Sin(Time.UnscaledTime * Speed);
        Transform.LocalScale = new Vector3(s, s, 1);
    }
}

/// <summary>Slowly turns the rays behind an end-screen badge.</summary>
internal sealed class SpinSlowly : Behaviour
{
    public float DegreesPerSecond = 14f;

    protected override void Update() =>
        Transform.LocalRotation = Mathx.Euler(0, 0, Time.UnscaledTime * DegreesPerSecond);
}

/// <summary>Shows another text's value, for a line that appears on two screens.</summary>
internal sealed class TextMirror : Behaviour
{
    public Text? Source;

    protected override void LateUpdate()
    {
        if (Source is not null && GetComponent<Text>() is { } t) t.Value = Source.Value;
    }
}

/// <summary>A burst of coins flying from the middle of the screen to the wallet, replayed on every enable.</summary>
internal sealed class CoinBurst : Behaviour
{
    public List<RectTransform> Coins = new();
    public Vector2 Target = new(380, 820);
    private float _t;
    private Vector2[] _from = [];

    protected override void OnEnable()
    {
        _t = 0f;
        var rng = new Random(Coins.Count * 7919);
        _from = Coins.Select(_ => new Vector2(rng.Next(-260, 260), rng.Next(-120, 160))).ToArray();
    }

    protected override void Update()
    {
        _t += Time.UnscaledDeltaTime;
        for (int i = 0; i < Coins.Count; i++)
        {
            float local = Math.Clamp((_t - i * 0.06f) / 0.9f, 0f, 1f);
            float e = local * local;
            var p = Vector2.Lerp(_from[i], Target, e) + new Vector2(0, 160 * MathF.Sin(local * MathF.PI));
            Coins[i].AnchoredPosition = p;
            float s = local >= 1f ? 0f : 1f - 0.4f * e;
            Coins[i].LocalScale = new Vector3(s, s, 1);
        }
    }
}
