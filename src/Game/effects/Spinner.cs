using System.Numerics;
using Trilane.Platform;

namespace Trilane;

/// <summary>Turns its object steadily about its own up axis; local-space particles under it swirl along.</summary>
public sealed class Spinner : Behaviour
{
    public float DegreesPerSecond = 360f;

    protected override void Update() =>
        Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, DegreesPerSecond * Mathx.Deg2Rad * Time.DeltaTime);
}
