using System.Numerics;

namespace Trilane.Platform;

/// <summary>
/// Rest layout of the casual runner: about 1.6 m tall with a big round head, a short chunky torso and
/// stubby limbs; soles on the character's origin plane, facing +Z. Every rest rotation is identity:
/// the rest pose stands straight with the arms hanging at the sides, so a clip's rotations read
/// directly as bends from standing.
/// </summary>
public static class HumanoidLayout
{
    public const float HeadRadius = 0.22f;
    public const float Height = 1.6f;

    private static readonly BoneRest[] s_rest =
    [
        // Hips: pelvis blob; the hip joints sit a little below it.
        Rest(0f, 0.62f, 0f, new(new(0, 0.02f, 0), new(0, 0.10f, 0), 0.17f)),
        // Spine (chest): origin at the waist.
        Rest(0f, 0.14f, 0f, new(new(0, 0.12f, 0), new(0, 0.22f, 0), 0.20f)),
        // Head: origin at the neck, a sphere on top. Top of head = 0.62 + 0.14 + 0.40 + 0.44 = 1.60.
        Rest(0f, 0.40f, 0f, new(new(0, HeadRadius, 0), new(0, HeadRadius, 0), HeadRadius)),
        // Arms: shoulder, elbow; the forearm capsule ends in the fist.
        Rest(-0.27f, 0.34f, 0f, new(Vector3.Zero, new(0, -0.21f, 0), 0.065f)),
        Rest(0f, -0.22f, 0f, new(Vector3.Zero, new(0, -0.17f, 0), 0.06f)),
        Rest(0.27f, 0.34f, 0f, new(Vector3.Zero, new(0, -0.21f, 0), 0.065f)),
        Rest(0f, -0.22f, 0f, new(Vector3.Zero, new(0, -0.17f, 0), 0.06f)),
        // Legs: hip joint, knee; the shin capsule's far cap touches the ground.
        Rest(-0.10f, -0.05f, 0f, new(Vector3.Zero, new(0, -0.27f, 0), 0.085f)),
        Rest(0f, -0.27f, 0f, new(Vector3.Zero, new(0, -0.30f + 0.075f, 0.02f), 0.075f)),
        Rest(0.10f, -0.05f, 0f, new(Vector3.Zero, new(0, -0.27f, 0), 0.085f)),
        Rest(0f, -0.27f, 0f, new(Vector3.Zero, new(0, -0.30f + 0.075f, 0.02f), 0.075f)),
    ];

    private static BoneRest Rest(float x, float y, float z, BoneSegment seg) => new(new Vector3(x, y, z), Quaternion.Identity, seg);

    /// <summary>Rest values of a bone, local to its parent bone (the hips: local to the character).</summary>
    public static BoneRest RestOf(HumanBone bone) => s_rest[(int)bone];
}
