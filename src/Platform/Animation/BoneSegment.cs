using System.Numerics;

namespace Trilane.Platform;

/// <summary>
/// The solid part of a bone as a capsule in the bone's local space: the cap centres
/// <see cref="Start"/> and <see cref="End"/> and a radius (a sphere when they coincide).
/// Drawing and ragdoll bodies are built from this.
/// </summary>
public readonly record struct BoneSegment(Vector3 Start, Vector3 End, float Radius)
{
    public Vector3 Centre => (Start + End) * 0.5f;

    /// <summary>Distance between the cap centres.</summary>
    public float Length => Vector3.Distance(Start, End);

    /// <summary>Extent along the axis, caps included.</summary>
    public float TotalLength => Length + 2f * Radius;

    /// <summary>Unit direction from start to end; +Y for a sphere.</summary>
    public Vector3 Axis => Length > 1e-6f ? Vector3.Normalize(End - Start) : Vector3.UnitY;
}

/// <summary>Where a bone sits at rest and what it looks like.</summary>
public readonly record struct BoneRest(Vector3 LocalPosition, Quaternion LocalRotation, BoneSegment Segment);
