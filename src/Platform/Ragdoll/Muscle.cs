using System.Numerics;

namespace Trilane.Platform;

/// <summary>
/// One bone of the ragdoll: its body and collider, the joint to its parent bone's body (none for the
/// hips) and the target bone it follows. The body's origin sits at the centre of the bone's capsule
/// (<see cref="Offset"/> in bone space) so gravity swings a limp limb about its joint.
/// </summary>
public sealed class Muscle
{
    public HumanBone Bone;
    public Rigidbody Body = null!;
    public Collider Collider = null!;
    /// <summary>The animated bone on the hidden target skeleton.</summary>
    public Transform Target = null!;
    /// <summary>Ball socket with drive (spine, neck, shoulders, hips) or a hinge with motor (elbows, knees).</summary>
    public Joint? Joint;
    /// <summary>Body origin in the bone's space.</summary>
    public Vector3 Offset;
    /// <summary>The bone's rest local rotation: joint targets are read relative to it.</summary>
    public Quaternion RestLocal = Quaternion.Identity;

    /// <summary>This muscle's own pin weight, 0..1. Default value: 1.</summary>
    public float PinWeight = 1f;
    /// <summary>Multiplier of <see cref="PinWeight"/>, 0..1; the vehicle hooks zero it and getting up restores it. Default value: 1.</summary>
    public float PinWeightMultiplier = 1f;
    /// <summary>Strongest drive torque of the joint at full strength (N·m); the builder sets each bone's. Default value: 300.</summary>
    public float Strength = 300f;

    internal Vector3 lastTargetPosition;
    internal Quaternion lastTargetRotation = Quaternion.Identity;
    internal bool hasLastTarget;

    /// <summary>Where the body should be: the target bone's pose moved to the body origin.</summary>
    public void TargetPose(out Vector3 position, out Quaternion rotation)
    {
        rotation = Target.Rotation;
        position = Target.TransformPoint(Offset);
    }
}
