/*
 * Two demo scenes line up capsule-bodied runners so their clips can be judged by eye: one plays
 * many clips in two rows, the other holds a single clip still at four points. Each scene is an
 * iterator that builds sky, light, camera and ground first, yields, and then spawns its runners.
 * Spawn puts a skeleton on a new object, has RunnerBody hang meshes on the bones, and starts the
 * animator. One-shot clips also get a Replay, which polls that animator and starts the clip again.
 */
using System.Numerics;
using Trilane.Platform;

namespace Trilane;

/// <summary>Runners made of capsules playing their clips side by side, to judge the poses by eye.</summary>
internal static class AnimShowcase
{
    [DemoScene("anim", Description = "Capsule runners playing Idle, Run, a win and the hanging pose, with the other clips behind")]
    public static IEnumerable<float> Build(Scene scene)
    {
        SetUpStage(new Vector3(0f, 5.0f, 6.4f), new Vector3(0f, 0.2f, -3.0f));
        yield return 0.3f;

        string[] front = ["Idle", "Run", "Win1", "tempState"];
        // X runs -1.65, -0.55, 0.55, 1.65, which centres the four runners on the camera's axis.
        for (int i = 0; i < front.Length; i++) Spawn(front[i], new Vector3(-1.65f + i * 1.1f, 0f, 0f), i);
        string[] back = ["Jog", "Win2", "Win3", "Airborne", "Fall", "PushBack", "GetUp", "Lose1", "Lose2", "Lose3"];
        // Five to a row: i = 7 is column 2, row 1, so it stands at x = 0, z = -4.4. Adding
        // front.Length carries the shirt colours on from the front row.
        for (int i = 0; i < back.Length; i++)
            Spawn(back[i], new Vector3(-2.2f + (i % 5) * 1.1f, 0f, -2.2f - (i / 5) * 2.2f), i + front.Length);
        yield return 1f;
    }

    /// <summary>
    /// One clip frozen at four moments (quarters of the clip, left to right then back) from a three-quarter view, for tuning a pose. The clip comes from
    /// the TRILANE_ANIM_CLIP environment variable (Run by default).
    /// </summary>
    [DemoScene("anim-poses", Description = "One clip (TRILANE_ANIM_CLIP) frozen at four moments")]
    public static IEnumerable<float> BuildPoses(Scene scene)
    {
        var name = Environment.GetEnvironmentVariable("TRILANE_ANIM_CLIP") ?? "Run";
        // Spawn looks the clip up by name, so an unknown name is swapped for Run before it gets
        // there.
        if (!RunnerClips.All.ContainsKey(name)) { Log.Error($"No clip '{name}'"); name = "Run"; }
        SetUpStage(new Vector3(-4.6f, 2.5f, 4.2f), new Vector3(0f, 0.6f, -1.1f));
        yield return 0.3f;
        for (int i = 0; i < 4; i++)
        {
            var a = Spawn(name, new Vector3(i % 2 == 0 ? -0.7f : 0.7f, 0f, -(i / 2) * 2.2f), i);
            // Plays again over the start made in Spawn, this time from 0, 0.25, 0.5 or 0.75; the
            // float divisor matters, as i / 4 would give 0 each time. With speed 0 the clip stays
            // short of its end, so a one-shot clip's Replay never restarts it.
            a.Play(name, i / 4f);
            a.Speed = 0f;
        }
        yield return 1f;
    }

    private static void SetUpStage(Vector3 cameraAt, Vector3 lookAt)
    {
        // Reset has to come before the assignments below, or it would undo them.
        RenderSettings.Reset();
        RenderSettings.SkyTopColor = Color.FromHex("#4AA8FF");
        RenderSettings.SkyHorizonColor = Color.FromHex("#D8F1FF");
        RenderSettings.FogColor = Color.FromHex("#D8F1FF");
        RenderSettings.FogStartDistance = 30f;
        RenderSettings.FogEndDistance = 90f;

        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Mathx.Euler(50f, -35f, 0f);
        sun.AddComponent<Light>().Intensity = 0.75f;

        var camObj = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camObj.Transform.Position = cameraAt;
        camObj.Transform.LookAt(lookAt);
        camObj.AddComponent<Camera>().FieldOfView = 55f;

        var ground = Primitives.Create(PrimitiveShape.Plane, "Ground", null, new Material("Ground", Color.FromHex("#8EDB7A")));
        ground.Transform.LocalScale = new Vector3(4f, 1f, 4f);
    }

    /// <summary>
    /// Indexed modulo the length, so colours can be added or removed as long as one remains; index
    /// 7 takes the second.
    /// </summary>
    private static readonly string[] s_shirts = ["#FF5A5F", "#00A6ED", "#FFB400", "#7A4DFF", "#2EC4B6", "#FF7EB6"];

    /// <summary>
    /// Returns the animator so that a caller can seek or freeze the pose afterwards.
    /// </summary>
    private static Animator Spawn(string state, Vector3 at, int colourIndex)
    {
        var runner = new SceneObject($"Runner {state}");
        runner.Transform.Position = at;
        var skeleton = runner.AddComponent<HumanoidSkeleton>();
        RunnerBody.Dress(skeleton, Color.FromHex(s_shirts[colourIndex % s_shirts.Length]));
        var animator = runner.AddComponent<Animator>();
        RunnerAnimatorSetup.Create(animator);
        animator.Play(state);

        var clip = RunnerClips.Get(state);
        if (!clip.Loop) runner.AddComponent<Replay>().State = state;
        if (state == RunnerClips.Hanging)
        {
            // Held by the head from above: lift the body and show the hook.
            runner.Transform.Position = at + new Vector3(0f, 0.55f, 0f);
            // The hook has no parent and is placed from the unlifted spot, so changing the
            // runner's lift does not move it.
            var hook = Primitives.Create(PrimitiveShape.Cylinder, "Hook", null, new Material("Hook", Color.FromHex("#555A66")));
            hook.Transform.Position = at + new Vector3(0f, 2.65f, 0f);
            hook.Transform.LocalScale = new Vector3(0.08f, 0.5f, 0.08f);
        }
        runner.AddComponent<BlobShadow>().Radius = 0.35f;
        return animator;
    }

    /// <summary>Restarts a one-shot clip a moment after it ends.</summary>
    private sealed class Replay : Behaviour
    {
        public string State = "";
        /// <summary>
        /// Grows only while the clip is finished, and is cleared on restart so that each ending
        /// gets the full 0.6 s pause.
        /// </summary>
        private float _waited;
        protected override void Update()
        {
            // Needs an Animator on the same object; Spawn adds it before this component.
            var a = GetComponent<Animator>()!;
            if (a.NormalizedTime < 1f) return;
            _waited += Time.DeltaTime;
            if (_waited < 0.6f) return;
            _waited = 0f;
            a.Play(State);
        }
    }
}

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
            // A bone not named here falls through to the shirt colour.
            var mat = bone switch
            {
                HumanBone.Head or HumanBone.LowerArmL or HumanBone.LowerArmR => s_skin,
                HumanBone.Hips or HumanBone.UpperLegL or HumanBone.UpperLegR => s_shorts,
                HumanBone.LowerLegL or HumanBone.LowerLegR => s_skin,
                _ => shirt,
            };
            var seg = skeleton.Segment(bone);
            // Turns the capsule from the Y axis onto the bone's own axis and centres it on the
            // segment; parented to the bone, the mesh then follows the animation.
            var pose = MeshBuilder.Pose(seg.Centre, Mathx.FromToRotation(Vector3.UnitY, seg.Axis));
            var mesh = new MeshBuilder().AddCapsule(seg.Radius, seg.TotalLength, 14, 10, pose).Build(HumanBones.NameOf(bone));
            Primitives.Create(mesh, "Mesh", skeleton.Bone(bone), mat);
        }
        // Shoes and eyes make the facing read at a glance.
        foreach (var leg in new[] { HumanBone.LowerLegL, HumanBone.LowerLegR })
        {
            var seg = skeleton.Segment(leg);
            // The box is 0.1 high, so raising its centre 0.05 from one radius below the segment's
            // end puts the sole exactly at that depth. The 0.05 along Z pushes the toe forward.
            var shoe = new MeshBuilder().AddRoundedBox(new Vector3(0.16f, 0.1f, 0.26f), 0.045f, 2,
                MeshBuilder.Pose(seg.End + new Vector3(0f, -seg.Radius + 0.05f, 0.05f))).Build("Shoe");
            Primitives.Create(shoe, "Shoe", skeleton.Bone(leg), s_shorts);
        }
        var head = skeleton.Segment(HumanBone.Head);
        foreach (var side in new[] { -1f, 1f })
        {
            // Mirrored 0.075 to each side and set at 93% of the head's radius along +Z, the side
            // the shoes point to.
            var eye = new MeshBuilder().AddSphere(0.035f, 10, 8,
                MeshBuilder.Pose(head.Centre + new Vector3(side * 0.075f, 0.03f, head.Radius * 0.93f))).Build("Eye");
            Primitives.Create(eye, "Eye", skeleton.Bone(HumanBone.Head), s_eye);
        }
    }
}
