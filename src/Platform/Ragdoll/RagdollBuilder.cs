using System.Numerics;

namespace Trilane.Platform;

/// <summary>
/// Makes the ragdoll of a target skeleton: one body per bone under a root object, joined to its parent
/// bone's body, posed on the skeleton's rest pose. Masses, limits and strengths are the casual runner's.
/// </summary>
public static class RagdollBuilder
{
    /// <summary>
    /// How one bone's body is joined to its parent's: the body's mass (kg); a ball socket's twist limit either
    /// way and swing cone (degrees), or a hinge's lowest and highest angle (degrees); the muscle's strongest
    /// drive torque (N·m, see <see cref="Muscle.Strength"/>); the twist or hinge axis in the body's space.
    /// </summary>
    private readonly record struct JointSpec(float Mass, bool Hinge, float TwistOrMin, float SwingOrMax, float Strength, Vector3 Axis);

    /// <summary>Angular drag of every body (1/s); a body's own default is 0.05.</summary>
    public const float BodyAngularDrag = 0.5f;
    /// <summary>Linear drag of every body (1/s).</summary>
    public const float BodyDrag = 0.05f;
    /// <summary>Fastest any body spins (rad/s), so a hard hit cannot whirl a limb.</summary>
    public const float BodyMaxAngularVelocity = 20f;
    /// <summary>A bone segment shorter than this (m) gets a sphere rather than a capsule.</summary>
    public const float SphereBelowLength = 1e-4f;

    // Twist axes point along the bone; hinges turn about the bone's X (a knee bends its shin back, an elbow its forearm forward).
    //   mass (kg), hinge, twist / min (°), swing / max (°), strength (N·m), axis
    private static readonly JointSpec[] s_joints =
    [
        new(8f, false, 0f, 0f, 0f, Vector3.UnitY),             // hips: no joint
        new(9f, false, 25f, 35f, 500f, Vector3.UnitY),         // spine
        new(4.5f, false, 45f, 40f, 200f, Vector3.UnitY),       // neck
        new(2f, false, 70f, 120f, 150f, -Vector3.UnitY),       // shoulder L
        new(1.5f, true, -150f, 5f, 100f, Vector3.UnitX),       // elbow L
        new(2f, false, 70f, 120f, 150f, -Vector3.UnitY),       // shoulder R
        new(1.5f, true, -150f, 5f, 100f, Vector3.UnitX),       // elbow R
        new(4f, false, 30f, 100f, 450f, -Vector3.UnitY),       // hip L
        new(3.5f, true, -5f, 150f, 300f, Vector3.UnitX),       // knee L
        new(4f, false, 30f, 100f, 450f, -Vector3.UnitY),       // hip R
        new(3.5f, true, -5f, 150f, 300f, Vector3.UnitX),       // knee R
    ];

    /// <summary>Builds the bodies under <paramref name="root"/> and puts an <see cref="ActiveRagdoll"/> on it.</summary>
    public static ActiveRagdoll Build(HumanoidSkeleton target, Animator? animator, SceneObject root)
    {
        RagdollLayers.Ensure();
        target.ResetToRest();
        var muscles = new Muscle[HumanBones.Count];
        for (int i = 0; i < HumanBones.Count; i++)
        {
            var bone = (HumanBone)i;
            var joint = s_joints[i];
            var seg = target.Segment(bone);
            var boneT = target.Bone(bone);
            var o = new SceneObject("Body " + HumanBones.NameOf(bone), root.Transform) { Layer = RagdollLayers.PuppetMaster };
            o.Transform.SetPositionAndRotation(boneT.TransformPoint(seg.Centre), boneT.Rotation);
            Collider collider;
            if (seg.Length < SphereBelowLength) collider = o.AddComponent<SphereCollider>().With(s => s.Radius = seg.Radius);
            else
            {
                var c = o.AddComponent<CapsuleCollider>();
                c.Radius = seg.Radius;
                c.Height = seg.TotalLength;
                c.Direction = CapsuleDirection.Y;
                collider = c;
            }
            var rb = o.AddComponent<Rigidbody>();
            rb.Mass = joint.Mass;
            rb.AngularDrag = BodyAngularDrag;
            rb.Drag = BodyDrag;
            rb.MaxAngularVelocity = BodyMaxAngularVelocity;
            o.AddComponent<RagdollPart>().Index = i;
            muscles[i] = new Muscle
            {
                Bone = bone, Body = rb, Collider = collider, Target = boneT, Offset = seg.Centre,
                RestLocal = target.RestLocalRotation(bone), Strength = joint.Strength,
            };
        }
        for (int i = 1; i < HumanBones.Count; i++)
        {
            var joint = s_joints[i];
            var m = muscles[i];
            var parent = muscles[(int)HumanBones.ParentOf(m.Bone)!.Value].Body;
            var anchor = -m.Offset;   // the bone's origin, in the body's space
            if (joint.Hinge)
            {
                var h = m.Body.SceneObject.AddComponent<HingeJoint>();
                h.Anchor = anchor; h.Axis = joint.Axis; h.ConnectedBody = parent;
                h.Limits = new JointLimits(joint.TwistOrMin, joint.SwingOrMax);
                h.UseLimits = true;
                m.Joint = h;
            }
            else
            {
                var cj = m.Body.SceneObject.AddComponent<ConfigurableJoint>();
                cj.Anchor = anchor; cj.Axis = joint.Axis; cj.ConnectedBody = parent;
                cj.AngularXMotion = ConfigurableJointMotion.Limited;
                cj.LowAngularXLimit = -joint.TwistOrMin; cj.HighAngularXLimit = joint.TwistOrMin;
                cj.SwingLimit = joint.SwingOrMax;
                cj.AngularDrive = new JointDrive(ActiveRagdoll.DefaultMuscleSpring, ActiveRagdoll.DefaultMuscleDamper, joint.Strength);
                m.Joint = cj;
            }
        }
        var ragdoll = root.AddComponent<ActiveRagdoll>();
        ragdoll.Muscles = muscles;
        ragdoll.TargetSkeleton = target;
        ragdoll.TargetAnimator = animator;
        foreach (var m in muscles) m.Body.GetComponent<RagdollPart>()!.Ragdoll = ragdoll;
        return ragdoll;
    }

    private static T With<T>(this T c, Action<T> set) { set(c); return c; }
}
