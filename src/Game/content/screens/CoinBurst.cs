/*
 * Scatters the coins around the centre on enable, then moves each along an arc to Target, one
 * shortly after another, and hides it on arrival.
 */
using System.Numerics;
using Trilane.Platform;

namespace Trilane;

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
        // Holds one start point per coin present now; a coin added before the next enable would
        // index past the end in Update.
        _from = Coins.Select(_ => new Vector2(rng.Next(-260, 260), rng.Next(-120, 160))).ToArray();
    }

    protected override void Update()
    {
        _t += Time.UnscaledDeltaTime;
        for (int i = 0; i < Coins.Count; i++)
        {
            // Coin 5 waits 0.3 s, flies for 0.9 s and lands at 1.2 s.
            float local = Math.Clamp((_t - i * 0.06f) / 0.9f, 0f, 1f);
            float e = local * local;
            var p = Vector2.Lerp(_from[i], Target, e) + new Vector2(0, 160 * MathF.Sin(local * MathF.PI));
            Coins[i].AnchoredPosition = p;
            float s = local >= 1f ? 0f : 1f - 0.4f * e;
            Coins[i].LocalScale = new Vector3(s, s, 1);
        }
    }
}
