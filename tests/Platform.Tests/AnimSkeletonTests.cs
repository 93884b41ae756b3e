/*
 * Checks the humanoid skeleton's bone tree, rest pose, axis directions and binding to bones that
 * already exist. Each test adds the component to a fresh character and reads bone transforms
 * straight away, without stepping the host. Lowest and Highest turn the bone segments into the
 * body's vertical extent, which the rest pose test compares with the ground and the expected
 * height.
 */
using System.Numerics;

namespace Trilane.Platform.Tests;

public class AnimSkeletonTests
{
    private static HumanoidSkeleton NewSkeleton(out SceneObject character)
    {
        character = new SceneObject("Runner");
        return character.AddComponent<HumanoidSkeleton>();
    }

    /// <summary>
    /// Treats each bone as a segment with a radius, so its lowest point is the lower end minus that
    /// radius. Ends at y = 0.4 and 0.1 with radius 0.08 reach down to 0.02.
    /// </summary>
    private static float Lowest(HumanoidSkeleton s)
    {
        float low = float.MaxValue;
        foreach (HumanBone b in Enum.GetValues<HumanBone>())
        {
            var (a, e, r) = s.WorldSegment(b);
            low = MathF.Min(low, MathF.Min(a.Y, e.Y) - r);
        }
        return low;
    }

    /// <summary>
    /// The mirror of Lowest: the higher end plus the radius, taken over all bones.
    /// </summary>
    private static float Highest(HumanoidSkeleton s)
    {
        float high = float.MinValue;
        foreach (HumanBone b in Enum.GetValues<HumanBone>())
        {
            var (a, e, r) = s.WorldSegment(b);
            high = MathF.Max(high, MathF.Max(a.Y, e.Y) + r);
        }
        return high;
    }

    [Fact]
    public void Builds_eleven_named_bones_in_a_chain_under_the_character()
    {
        using var host = new HeadlessHost();
        var s = NewSkeleton(out var character);
        var bones = Enum.GetValues<HumanBone>();
        Assert.Equal(11, bones.Length);
        // Distinct catches two enum values that resolve to the same transform, which the count of
        // enum values alone would miss.
        Assert.Equal(11, bones.Select(b => s.Bone(b)).Distinct().Count());
        foreach (var b in bones)
        {
            var t = s.Bone(b);
            Assert.Equal(HumanBones.NameOf(b), t.Name);
            // A bone with no parent in the bone table must hang directly from the character.
            var expectedParent = HumanBones.ParentOf(b) is { } p ? s.Bone(p) : character.Transform;
            Assert.Same(expectedParent, t.Parent);
        }
        Assert.Same(s.Bone(HumanBone.LowerArmR), character.Transform.Find("Hips/Spine/UpperArm.R/LowerArm.R"));
    }

    [Fact]
    public void Rest_pose_stands_on_the_origin_plane_at_about_one_point_six_metres_facing_forward()
    {
        using var host = new HeadlessHost();
        var s = NewSkeleton(out _);
        // Measured at the surface of the limbs, not at the joints, so the soles may miss the
        // ground plane by at most 5 mm.
        Assert.InRange(Lowest(s), -0.005f, 0.005f);
        Assert.InRange(Highest(s), 1.55f, 1.65f);
        Assert.InRange(s.Segment(HumanBone.Head).Radius, 0.2f, 0.24f);
        // Facing +Z with +X right: the left limbs are on the -X side, mirrored by the right ones.
        foreach (var (left, right) in new[] { (HumanBone.UpperArmL, HumanBone.UpperArmR), (HumanBone.UpperLegL, HumanBone.UpperLegR) })
        {
            var l = s.Bone(left).Position; var r = s.Bone(right).Position;
            Assert.True(l.X < 0 && r.X > 0, $"{left} at {l}, {right} at {r}");
            Assert.Equal(-l.X, r.X, 4);
        }
        // The head sits above the chest, the chest above the hips.
        Assert.True(s.Bone(HumanBone.Head).Position.Y > s.Bone(HumanBone.Spine).Position.Y);
        Assert.True(s.Bone(HumanBone.Spine).Position.Y > s.Bone(HumanBone.Hips).Position.Y);
    }

    [Fact]
    public void A_lifted_thigh_carries_the_knee_forward_along_plus_z()
    {
        using var host = new HeadlessHost();
        var s = NewSkeleton(out _);
        // Only the upper bones are rotated. The knee and elbow move because they are children, so
        // their world z shows the direction of the swing; a rotation with the wrong sign would
        // carry them to negative z.
        var pose = new PoseSketch().LegL(lift: 60, spread: 0, knee: 0).ArmR(swing: 60, raise: 0, elbow: 0);
        s.Bone(HumanBone.UpperLegL).LocalRotation = pose.RotationOf(HumanBone.UpperLegL);
        s.Bone(HumanBone.UpperArmR).LocalRotation = pose.RotationOf(HumanBone.UpperArmR);
        Assert.True(s.Bone(HumanBone.LowerLegL).Position.Z > 0.2f);
        Assert.True(s.Bone(HumanBone.LowerArmR).Position.Z > 0.15f);
    }

    [Fact]
    public void Binds_existing_bones_by_name_and_keeps_their_rest_pose()
    {
        using var host = new HeadlessHost();
        var character = new SceneObject("Runner");
        // A partial rig, in place before the component is added. Head sits under "Neck", which is
        // not one of the skeleton's bones, so it can only be found by name at a deeper level, not
        // by the usual path.
        var hips = new SceneObject("Hips", character.Transform).Transform;
        var head = new SceneObject("Head", new SceneObject("Neck", hips).Transform).Transform;
        head.LocalPosition = new Vector3(0, 0.5f, 0);
        var s = character.AddComponent<HumanoidSkeleton>();
        Assert.Same(hips, s.Bone(HumanBone.Hips));
        Assert.Same(head, s.Bone(HumanBone.Head));
        Assert.Equal(new Vector3(0, 0.5f, 0), s.RestLocalPosition(HumanBone.Head));
        // A single child proves that the existing Hips was reused and no second root bone was
        // created beside it.
        Assert.Single(character.Transform.Children);
        // Missing bones were created where they belong.
        Assert.Same(s.Bone(HumanBone.Spine), s.Bone(HumanBone.UpperArmL).Parent);
    }
}
