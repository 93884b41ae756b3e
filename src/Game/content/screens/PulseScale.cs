using System.Numerics;
using Trilane.Platform;

namespace Trilane;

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
