using System.Numerics;
using Trilane.Platform;

namespace Trilane.Demos;

/// <summary>Turns its object about the world Y axis every physics step; a kinematic body on it sweeps what it meets.</summary>
public sealed class RotatingBar : Behaviour
{
    public float DegreesPerSecond = 45f;

    protected override void FixedUpdate() => Turn(Time.DeltaTime);

    /// <summary>One step's turn (the benchmark drives it without the frame loop).</summary>
    public void Turn(float dt) => Transform.Rotation = Mathx.AngleAxis(DegreesPerSecond * dt, Vector3.UnitY) * Transform.Rotation;
}
