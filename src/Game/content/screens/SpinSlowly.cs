using System.Numerics;
using Trilane.Platform;

namespace Trilane;

/// <summary>Slowly turns the rays behind an end-screen badge.</summary>
internal sealed class SpinSlowly : Behaviour
{
    public float DegreesPerSecond = 14f;

    protected override void Update() =>
        Transform.LocalRotation = Mathx.Euler(0, 0, Time.UnscaledTime * DegreesPerSecond);
}
