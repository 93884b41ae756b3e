using System.Numerics;
using Trilane.Platform;

namespace Trilane;

/// <summary>One way to lay out a row of coins: its height over the row, and the runs of the row that carry coins.</summary>
public sealed class CoinStone
{
    /// <summary>Height share (0 to 1) over position share along the row.</summary>
    public AnimationCurve Curve = AnimationCurve.Constant(0f, 1f, 0f);
    public SceneObject? Stone;
    /// <summary>Each a start and an end position share of one run of coins.</summary>
    public Vector2[] CoinAralıkları = [];
}
