using System.Numerics;
using Trilane.Platform;

namespace Trilane;

/// <summary>
/// Keeps a snap point's joint at one world rotation while its ride turns, like a gondola: the held
/// head stays upright, so a rider carried over the top of a wheel hangs below its head instead of
/// being turned over with the wheel.
/// </summary>
[ExecutionOrder(-150)]
public sealed class UprightJoint : Behaviour
{
    public Quaternion worldRotation = Quaternion.Identity;

    protected override void FixedUpdate() => Transform.Rotation = worldRotation;
    protected override void Update() => Transform.Rotation = worldRotation;
}
