/*
 * Lays out capsule runners on a plain stage, either a row of clips playing or one clip frozen at
 * several moments. Both builders are iterators: the stage is set up on the first step and the
 * runners appear on the next. Spawn makes each runner and starts its clip, and returns the
 * animator so that BuildPoses can move and stop it. Clips that don't loop also get a Replay, which
 * keeps them going in the playing view.
 */
using System.Numerics;
using Trilane.Platform;

namespace Trilane.Demos;

/// <summary>Runners made of capsules playing their clips side by side, to judge the poses by eye.</summary>
internal static class AnimShowcase
{
    public static IEnumerable<float> Build(Scene scene)
    {
        SetUpStage(new Vector3(0f, 5.0f, 6.4f), new Vector3(0f, 0.2f, -3.0f));
        yield return 0.3f;

        string[] front = ["Idle", "Run", "Win1", "tempState"];
        for (int i = 0; i < front.Length; i++) Spawn(front[i], new Vector3(-1.65f + i * 1.1f, 0f, 0f), i);
        string[] back = ["Jog", "Win2", "Win3", "Airborne", "Fall", "PushBack", "GetUp", "Lose1", "Lose2", "Lose3"];
        // Five to a row: i = 0 to 4 stand at z = -2.2 and i = 5 to 9 at z = -4.4. The colour index
        // carries on from the front row.
        for (int i = 0; i < back.Length; i++)
            Spawn(back[i], new Vector3(-2.2f + (i % 5) * 1.1f, 0f, -2.2f - (i / 5) * 2.2f), i + front.Length);
        yield return 1f;
    }

    /// <summary>
    /// One clip (<see cref="DemoOptions.AnimClip"/>) frozen at four moments (quarters of the clip, left to right then
    /// back) from a three-quarter view, for tuning a pose.
    /// </summary>
    public static IEnumerable<float> BuildPoses(Scene scene, DemoOptions options)
    {
        var name = options.AnimClip;
        // An unknown clip is logged and replaced before Spawn uses the name, so the scene still
        // builds.
        if (!RunnerClips.All.ContainsKey(name)) { Log.Error($"No clip '{name}'"); name = "Run"; }
        SetUpStage(new Vector3(-4.6f, 2.5f, 4.2f), new Vector3(0f, 0.6f, -1.1f));
        yield return 0.3f;
        for (int i = 0; i < 4; i++)
        {
            var a = Spawn(name, new Vector3(i % 2 == 0 ? -0.7f : 0.7f, 0f, -(i / 2) * 2.2f), i);
            // Overrides the start Spawn gave: the poses are at 0, 0.25, 0.5 and 0.75 of the clip,
            // so its very end isn't shown. With the speed at 0 the time stays below 1, and Replay
            // doesn't restart a one-shot clip.
            a.Play(name, i / 4f);
            a.Speed = 0f;
        }
        yield return 1f;
    }

    /// <summary>
    /// Sky resets RenderSettings first, so a builder that wants its own render settings must set
    /// them after this call.
    /// </summary>
    private static void SetUpStage(Vector3 cameraAt, Vector3 lookAt)
    {
        DemoStage.Sky("#4AA8FF", "#D8F1FF", 30f, 90f);
        DemoStage.Sun(50f, -35f, 0.75f);
        DemoStage.Camera(cameraAt, lookAt, 55f);
        DemoStage.Ground("Ground", "#8EDB7A", new Vector3(4f, 1f, 4f), Vector3.Zero);
    }

    /// <summary>
    /// Spawn wraps the index round these six: runner 13, the last of the back rows, gets colour 1.
    /// </summary>
    private static readonly string[] s_shirts = ["#FF5A5F", "#00A6ED", "#FFB400", "#7A4DFF", "#2EC4B6", "#FF7EB6"];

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
        private float _waited;
        protected override void Update()
        {
            var a = GetComponent<Animator>()!;
            // Needs an Animator on the same object, which Spawn adds first. The wait counts only
            // frames after the clip's end: with frames of 0.25 s it restarts on the third (0.75
            // s). The count is cleared for the next round.
            if (a.NormalizedTime < 1f) return;
            _waited += Time.DeltaTime;
            if (_waited < 0.6f) return;
            _waited = 0f;
            a.Play(State);
        }
    }
}
