using System.Numerics;

namespace Trilane.Platform;

/// <summary>
/// A pose written in body terms (degrees) for authoring clips: "lift the left leg 30°, bend the knee
/// 60°" instead of raw Euler signs. Positive values mean: lean/nod forward, side-lean and turn to the
/// right, swing limbs forward, raise arms and spread legs outward, bend elbows and knees. Left and
/// right take the same numbers for the same movement.
/// </summary>
public sealed class PoseSketch
{
    private readonly Vector3[] _euler = new Vector3[HumanBones.Count];

    public Vector3 HipsOffset { get; set; }

    public Quaternion RotationOf(HumanBone bone) => Mathx.Euler(_euler[(int)bone]);

    /// <summary>Raw engine Euler angles for a bone, when the body terms do not fit.</summary>
    public PoseSketch Raw(HumanBone bone, Vector3 euler) { _euler[(int)bone] = euler; return this; }

    public PoseSketch Hips(float pitch = 0, float roll = 0, float yaw = 0) => Raw(HumanBone.Hips, new(pitch, yaw, -roll));
    public PoseSketch Spine(float lean = 0, float side = 0, float twist = 0) => Raw(HumanBone.Spine, new(lean, twist, -side));
    public PoseSketch Head(float nod = 0, float tilt = 0, float turn = 0) => Raw(HumanBone.Head, new(nod, turn, -tilt));

    public PoseSketch ArmL(float swing, float raise, float elbow, float twist = 0)
    {
        Raw(HumanBone.UpperArmL, new(-swing, twist, -raise));
        return Raw(HumanBone.LowerArmL, new(-elbow, 0, 0));
    }

    public PoseSketch ArmR(float swing, float raise, float elbow, float twist = 0)
    {
        Raw(HumanBone.UpperArmR, new(-swing, -twist, raise));
        return Raw(HumanBone.LowerArmR, new(-elbow, 0, 0));
    }

    public PoseSketch Arms(float swing, float raise, float elbow, float twist = 0) => ArmL(swing, raise, elbow, twist).ArmR(swing, raise, elbow, twist);

    public PoseSketch LegL(float lift, float spread, float knee)
    {
        Raw(HumanBone.UpperLegL, new(-lift, 0, -spread));
        return Raw(HumanBone.LowerLegL, new(knee, 0, 0));
    }

    public PoseSketch LegR(float lift, float spread, float knee)
    {
        Raw(HumanBone.UpperLegR, new(-lift, 0, spread));
        return Raw(HumanBone.LowerLegR, new(knee, 0, 0));
    }

    public PoseSketch Legs(float lift, float spread, float knee) => LegL(lift, spread, knee).LegR(lift, spread, knee);

    public PoseSketch Offset(float x, float y, float z) { HipsOffset = new(x, y, z); return this; }

    /// <summary>Sets the hips height so the lowest point of the body rests on the ground, plus <paramref name="lift"/>.</summary>
    public PoseSketch Ground(float lift = 0f)
    {
        var o = HipsOffset;
        HipsOffset = new Vector3(o.X, 0f, o.Z);
        HipsOffset = new Vector3(o.X, -LowestPoint() + lift, o.Z);
        return this;
    }

    /// <summary>Height of the lowest capsule surface point with this pose on the rest layout.</summary>
    public float LowestPoint()
    {
        Span<Vector3> pos = stackalloc Vector3[HumanBones.Count];
        Span<Quaternion> rot = stackalloc Quaternion[HumanBones.Count];
        float lowest = float.MaxValue;
        for (int i = 0; i < HumanBones.Count; i++)
        {
            var bone = (HumanBone)i;
            var rest = HumanoidLayout.RestOf(bone);
            var local = rest.LocalRotation * RotationOf(bone);
            if (HumanBones.ParentOf(bone) is { } p)
            {
                pos[i] = pos[(int)p] + Vector3.Transform(rest.LocalPosition, rot[(int)p]);
                rot[i] = rot[(int)p] * local;
            }
            else
            {
                pos[i] = rest.LocalPosition + HipsOffset;
                rot[i] = local;
            }
            var s = rest.Segment;
            float a = (pos[i] + Vector3.Transform(s.Start, rot[i])).Y - s.Radius;
            float b = (pos[i] + Vector3.Transform(s.End, rot[i])).Y - s.Radius;
            lowest = MathF.Min(lowest, MathF.Min(a, b));
        }
        return lowest;
    }

    public PoseSketch Clone()
    {
        var c = new PoseSketch { HipsOffset = HipsOffset };
        Array.Copy(_euler, c._euler, _euler.Length);
        return c;
    }
}
