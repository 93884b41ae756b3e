using System.Globalization;
using System.Numerics;
using Trilane.Platform;

namespace Trilane;

/// <summary>
/// Lays out a row of collectible coins when the scene starts: one of its layouts, drawn at random, gives
/// the runs along the row and the height curve; the row runs from the manager to <see cref="_lastPoint"/>.
/// </summary>
public sealed class CoinStoneManager : Behaviour
{
    public CoinStone[] _coinStones = [];
    public SceneObject? _coin;
    /// <summary>Its local y is the row's full height, its local z the row's full length.</summary>
    public Transform? _lastPoint;
    public bool _work = true;
    /// <summary>Position-share step between coins; must be positive.</summary>
    public float _aralık = 0.25f;
    public float _xVal;

    protected override void Start()
    {
        if (_work) Generate();
    }

    public void Generate()
    {
        if (_coinStones.Length == 0 || _coin is null || _lastPoint is null) return;
        // A step that does not move on would lay coins for ever.
        if (!(_aralık > 0f) || !float.IsFinite(_aralık))
        {
            Log.Error($"Coin row '{Name}': the step between coins is {_aralık.ToString(CultureInfo.InvariantCulture)}; it must be positive, no coins laid");
            return;
        }
        // The layout is a look, not a race draw: it leaves the race's random numbers alone.
        var stone = _coinStones[Rand.Cosmetic.Range(0, _coinStones.Length)];
        float height = _lastPoint.LocalPosition.Y, length = _lastPoint.LocalPosition.Z;
        foreach (var run in stone.CoinAralıkları)
        {
            int k = 0;
            for (float t = run.X; t < run.Y; t += _aralık, k++)
            {
                var copy = Templates.Instantiate(_coin, Transform);
                copy.Name = k.ToString(CultureInfo.InvariantCulture);
                copy.Transform.LocalPosition = new Vector3(_xVal, height * Math.Clamp(stone.Curve.Evaluate(t), 0f, 1f), Math.Clamp(t, 0f, 1f) * length);
                if (k == 0) copy.SetActive(false);
            }
        }
    }
}
