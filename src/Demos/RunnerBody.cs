/*
 * Gives a skeleton its visible body: Dress walks the bones, fits one capsule to each bone's
 * segment, then adds the shoes and eyes. Positions are taken in the bone's own space and each mesh
 * is parented to its bone, so the body follows the skeleton with no update code. The skin, shorts
 * and eye materials are shared between calls, while the shirt is made per call to carry its
 * colour.
 */
using System.Numerics;
using Trilane.Platform;

namespace Trilane.Demos;

/// <summary>Capsule and sphere meshes on each bone of a skeleton, sized from its segments.</summary>
internal static class RunnerBody
{
    private static readonly Material s_skin = new("Skin", Color.FromHex("#FFD2A8"));
    private static readonly Material s_shorts = new("Shorts", Color.FromHex("#3B4A6B"));
    private static readonly Material s_eye = new("Eye", Color.FromHex("#1E1E28"));

    public static void Dress(HumanoidSkeleton skeleton, Color shirtColor)
    {
        var shirt = new Material("Shirt", shirtColor);
        foreach (var bone in Enum.GetValues<HumanBone>())
        {
            var mat = bone switch
            {
                HumanBone.Head or HumanBone.LowerArmL or HumanBone.LowerArmR => s_skin,
                HumanBone.Hips or HumanBone.UpperLegL or HumanBone.UpperLegR => s_shorts,
                HumanBone.LowerLegL or HumanBone.LowerLegR => s_skin,
                _ => shirt,
            };
            var seg = skeleton.Segment(bone);
            // The pose turns the builder's Y axis onto the segment's axis, so the capsule lies
            // along the bone.
            var pose = MeshBuilder.Pose(seg.Centre, Mathx.FromToRotation(Vector3.UnitY, seg.Axis));
            var mesh = new MeshBuilder().AddCapsule(seg.Radius, seg.TotalLength, 14, 10, pose).Build(HumanBones.NameOf(bone));
            Primitives.Create(mesh, "Mesh", skeleton.Bone(bone), mat);
        }
        // Shoes and eyes make the facing read at a glance.
        foreach (var leg in new[] { HumanBone.LowerLegL, HumanBone.LowerLegR })
        {
            var seg = skeleton.Segment(leg);
            // The 0.05 lift is half the box's height, which puts the sole one segment radius below
            // the segment's end; change both together.
            var shoe = new MeshBuilder().AddRoundedBox(new Vector3(0.16f, 0.1f, 0.26f), 0.045f, 2,
                MeshBuilder.Pose(seg.End + new Vector3(0f, -seg.Radius + 0.05f, 0.05f))).Build("Shoe");
            Primitives.Create(shoe, "Shoe", skeleton.Bone(leg), s_shorts);
        }
        var head = skeleton.Segment(HumanBone.Head);
        foreach (var side in new[] { -1f, 1f })
        {
            var eye = new MeshBuilder().AddSphere(0.035f, 10, 8,
                MeshBuilder.Pose(head.Centre + new Vector3(side * 0.075f, 0.03f, head.Radius * 0.93f))).Build("Eye");
            Primitives.Create(eye, "Eye", skeleton.Bone(HumanBone.Head), s_eye);
        }
    }
}
