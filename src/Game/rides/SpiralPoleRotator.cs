using System.Numerics;
using Trilane.Platform;

namespace Trilane;

/// <summary>
/// A row of poles that twist into a spiral: each pole turns about Y by how far along the spiral's
/// axis it stands, fanning over <see cref="totalRotation"/> degrees between the two ends and easing
/// toward <see cref="outOfBoundsOffsetAngle"/> before the start.
/// </summary>
public sealed class SpiralPoleRotator : Behaviour
{
    public Transform? rotateStart;
    public Transform? rotateEnd;
    public float rotateEndDistance;
    public float totalRotation = 360f;
    public float offsetAngle = -90f;
    public float outOfBoundsOffsetAngle = -180f;
    public float outOfBoundsFeather = 3f;
    public List<Transform> Poles = new();
    public Vector3 poleAxis;

    protected override void Start()
    {
        if (rotateStart is null) return;
        poleAxis = rotateStart.Up;
        if (rotateEnd is not null) rotateEndDistance = DistanceAlong(rotateEnd.Position);
    }

    /// <summary>How far along the axis <paramref name="p"/> lies from the start.</summary>
    public float DistanceAlong(Vector3 p) => rotateStart is null ? 0f : Vector3.Dot(poleAxis, p - rotateStart.Position);

    /// <summary>The Y angle a pole gets at <paramref name="d"/> along the axis.</summary>
    public float AngleAt(float d)
    {
        float i = rotateEndDistance != 0f ? d / rotateEndDistance : 0f;
        float f = i < 0f && outOfBoundsFeather > 0f ? Mathx.Clamp01(-d / outOfBoundsFeather) : 0f;
        return Transform.EulerAngles.Y + offsetAngle + f * (outOfBoundsOffsetAngle - offsetAngle) + Mathx.Clamp01(i) * totalRotation;
    }

    protected override void FixedUpdate() => Twist();

    public void Twist()
    {
        if (rotateStart is null) return;
        foreach (var pole in Poles)
        {
            if (pole is null || pole.IsDestroyed) continue;
            var e = pole.EulerAngles;
            pole.EulerAngles = new Vector3(e.X, AngleAt(DistanceAlong(pole.Position)), e.Z);
        }
    }
}
