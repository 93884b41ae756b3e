/*
 * Tests the skeletal animator: fades, speeds, looping, parameters, transitions, clip events,
 * update clocks and allocation. NewAnimator builds a runner whose clips bend only the spine, so a
 * single angle tells which state is shown, how far it has played or how far a fade has come. Most
 * tests use manual mode and pass time through Evaluate, which keeps the expected numbers exact;
 * the host is stepped only where the clock itself is tested. The last test bypasses the animator
 * and samples a clip directly.
 */
using System.Numerics;

namespace Trilane.Platform.Tests;

public class AnimatorTests
{
    // Test clips whose spine angle tells the time or the state: A at rest, B bent 60°, ramps 0→90° over 1 s.
    private static AnimationClip Constant(string name, float degrees) =>
        new AnimationClip(name, 1f, loop: true).SetEulerKeys(HumanBone.Spine, [0f], [new Vector3(degrees, 0, 0)]);

    /// <summary>
    /// Linear keys make the angle 90° times the clip time, so 0.25 s reads as 22.5°. The loop flag
    /// decides whether time past 1 s wraps or holds.
    /// </summary>
    private static AnimationClip Ramp(string name, bool loop) =>
        new AnimationClip(name, 1f, loop, KeyInterpolation.Linear).SetEulerKeys(HumanBone.Spine, [0f, 1f], [Vector3.Zero, new Vector3(90, 0, 0)]);

    /// <summary>
    /// Manual is the default so that host frames add no time of their own and a test's Evaluate
    /// calls are the whole clock.
    /// </summary>
    private static Animator NewAnimator(AnimatorUpdateMode mode = AnimatorUpdateMode.Manual)
    {
        var go = new SceneObject("Runner");
        go.AddComponent<HumanoidSkeleton>();
        var a = go.AddComponent<Animator>();
        a.UpdateMode = mode;
        a.AddState("A", Constant("A", 0));
        a.AddState("B", Constant("B", 60));
        a.AddState("Ramp", Ramp("Ramp", loop: false));
        a.AddState("Cycle", Ramp("Cycle", loop: true));
        return a;
    }

    /// <summary>
    /// The angle from the identity rotation has no sign, which is enough because the clips here
    /// bend one way only, from 0° to 90°.
    /// </summary>
    private static float SpineAngle(Animator a) => Mathx.Angle(Quaternion.Identity, a.Skeleton!.Bone(HumanBone.Spine).LocalRotation);

    [Theory]
    [InlineData(0.0f, 0.0f)]
    [InlineData(0.1f, 0.25f)]
    [InlineData(0.2f, 0.5f)]
    [InlineData(0.3f, 0.75f)]
    [InlineData(0.4f, 1.0f)]
    [InlineData(0.7f, 1.0f)]
    public void Fixed_time_cross_fade_weight_grows_linearly_and_blends_the_bones(float elapsed, float weight)
    {
        using var host = new HeadlessHost();
        var a = NewAnimator();
        a.Play("A");
        // A zero-length evaluation puts A's pose on the bones before the fade begins, without
        // spending any time.
        a.Evaluate(0f);
        a.CrossFadeInFixedTime("B", 0.4f);
        a.Evaluate(elapsed);
        Assert.Equal(weight, a.TransitionWeight, 3);
        // Compared to the whole degree. At 0.1 s of the 0.4 s fade the weight is 0.25, so the
        // spine stands at 15° of B's 60°.
        Assert.Equal(60f * weight, SpineAngle(a), 0);
        // The target counts as the current state from the start of the fade, even at weight 0.
        Assert.True(a.IsInState("B"));
        Assert.Equal(weight < 1f, a.IsInTransition);
    }

    [Fact]
    public void Normalized_cross_fade_uses_the_current_state_length_and_a_fade_interrupting_a_fade_starts_from_the_shown_pose()
    {
        using var host = new HeadlessHost();
        var a = NewAnimator();
        a.Play("A");
        a.Evaluate(0f);
        a.CrossFade("B", 0.5f);          // half of A's 1 s
        a.Evaluate(0.25f);
        Assert.Equal(0.5f, a.TransitionWeight, 3);
        Assert.Equal(30f, SpineAngle(a), 0);
        // Interrupts the first fade halfway, at 30°. The new fade must start from that blended
        // pose: it shows 30° at weight 0 and, after 0.1 of its 0.2 s, 15° on the way to A's 0°.
        a.CrossFadeInFixedTime("A", 0.2f);
        a.Evaluate(0f);
        Assert.Equal(30f, SpineAngle(a), 0);   // no pop
        a.Evaluate(0.1f);
        Assert.Equal(15f, SpineAngle(a), 0);
        // The source is now a held pose and not a state, so there is no name to report.
        Assert.Equal("", a.PreviousStateName);
    }

    [Fact]
    public void Play_jumps_to_the_state_at_the_given_time_and_replaying_restarts_it()
    {
        using var host = new HeadlessHost();
        var a = NewAnimator();
        a.Play("Ramp");
        a.Evaluate(0.6f);
        Assert.Equal(0.6f, a.NormalizedTime, 3);
        // Asking for the state that is already playing must still send it back to time 0.
        a.Play("Ramp");
        a.Evaluate(0f);
        Assert.Equal(0f, a.NormalizedTime);
        Assert.Equal(0f, SpineAngle(a), 1);
        a.Play("Ramp", 0.5f);
        a.Evaluate(0f);
        Assert.Equal(45f, SpineAngle(a), 0);
    }

    [Theory]
    [InlineData(1f, 1f, 0.3f)]
    [InlineData(2f, 1f, 0.6f)]
    [InlineData(1f, 0.5f, 0.15f)]
    [InlineData(2f, 0.5f, 0.3f)]
    [InlineData(1f, 0f, 0f)]
    public void State_speed_and_global_speed_multiply(float stateSpeed, float globalSpeed, float expected)
    {
        using var host = new HeadlessHost();
        var a = NewAnimator();
        a.GetState("Ramp")!.Speed = stateSpeed;
        a.Speed = globalSpeed;
        a.Play("Ramp");
        // The two calls add up to 0.3 s, so the expected time is 0.3 × state speed × global speed:
        // 2 × 0.5 gives 0.3 again, and a global speed of 0 gives 0.
        a.Evaluate(0.1f);
        a.Evaluate(0.2f);
        Assert.Equal(expected, a.NormalizedTime, 3);
        Assert.Equal(90f * expected, SpineAngle(a), 0);
    }

    [Fact]
    public void Speed_zero_freezes_the_pose_and_pending_fades()
    {
        using var host = new HeadlessHost();
        var a = NewAnimator();
        a.Play("A");
        a.Evaluate(0f);
        a.CrossFadeInFixedTime("B", 0.4f);
        a.Evaluate(0.2f);
        a.Speed = 0f;
        // One second of calls would be more than enough to finish the 0.4 s fade if speed 0 did
        // not stop fades as well as clips.
        for (int i = 0; i < 10; i++) a.Evaluate(0.1f);
        Assert.Equal(0.5f, a.TransitionWeight, 3);
        Assert.Equal(30f, SpineAngle(a), 0);
    }

    [Fact]
    public void Looping_states_wrap_and_count_cycles_one_shots_hold_their_last_key()
    {
        using var host = new HeadlessHost();
        var a = NewAnimator();
        a.Play("Cycle");
        // Normalized time keeps the whole cycles: 1.25 means one finished loop plus a quarter, and
        // the quarter gives the 22.5° pose.
        a.Evaluate(1.25f);
        Assert.Equal(1.25f, a.NormalizedTime, 3);
        Assert.Equal(22.5f, SpineAngle(a), 0);
        a.Evaluate(1.0f);
        Assert.Equal(2.25f, a.NormalizedTime, 3);
        Assert.Equal(22.5f, SpineAngle(a), 0);

        a.Play("Ramp");
        // A one-shot stops at its end: 3 s on a 1 s clip reads as 1, not 3, and the spine stays at
        // the last key's 90°.
        a.Evaluate(3f);
        Assert.Equal(1f, a.NormalizedTime);
        Assert.Equal(90f, SpineAngle(a), 0);
    }

    [Fact]
    public void Parameters_keep_their_types_and_unknown_or_mistyped_names_warn_once()
    {
        using var host = new HeadlessHost();
        using var cap = Log.Capture();
        var a = NewAnimator();
        var p = a.Parameters;
        p.Add("f", AnimatorParameterType.Float);
        // The optional number is the starting value; for the bool below, 1 reads back as true.
        p.Add("i", AnimatorParameterType.Int, 3);
        p.Add("b", AnimatorParameterType.Bool, 1);
        p.Add("t", AnimatorParameterType.Trigger);
        Assert.Equal(3, a.GetInteger("i"));
        Assert.True(a.GetBool("b"));
        a.SetFloat("f", 0.75f); a.SetInteger("i", -2); a.SetBool("b", false); a.SetTrigger("t");
        Assert.Equal((0.75f, -2, false, true), (a.GetFloat("f"), a.GetInteger("i"), a.GetBool("b"), p.IsTriggerSet("t")));
        a.ResetTrigger("t");
        Assert.False(p.IsTriggerSet("t"));

        // Float, bool and trigger access to the same unknown name share one warning, so neither
        // the kind of call nor the repetition adds another.
        for (int i = 0; i < 3; i++) { a.SetFloat("nope", 1); a.GetBool("nope"); a.SetTrigger("nope"); }
        // The name exists but with another type: the call must warn once and leave the stored 0.75
        // untouched.
        a.SetBool("f", true);
        a.SetBool("f", true);
        Assert.Equal(0.75f, a.GetFloat("f"));
        var warnings = cap.At(LogLevel.Warning).ToArray();
        Assert.Equal(1, warnings.Count(w => w == "Animator 'Runner': parameter 'nope' does not exist"));
        Assert.Equal(1, warnings.Count(w => w == "Animator 'Runner': parameter 'f' is a Float, not a Bool"));
    }

    /// <summary>Many names, each asked for through string objects made afresh as well as through one kept: every read finds its own value.</summary>
    [Fact]
    public void Parameters_answer_by_name_whatever_string_object_carries_it()
    {
        using var host = new HeadlessHost();
        var p = NewAnimator().Parameters;
        var names = Enumerable.Range(0, 40).Select(i => "p" + i).ToArray();
        for (int i = 0; i < names.Length; i++) p.Add(names[i], AnimatorParameterType.Float, i);
        // Each round reads what the round before wrote and then adds 100. Parameter 39 goes
        // through 39, 139 and 239 and ends at 339, the value checked last.
        for (int round = 0; round < 3; round++)
            for (int i = 0; i < names.Length; i++)
            {
                Assert.Equal(i + round * 100f, p.GetFloat(names[i]));
                // Building a string from the span gives a new object with equal characters, so a
                // lookup that compared references only would fail here.
                Assert.Equal(i + round * 100f, p.GetFloat(new string(names[i].AsSpan())));
                p.SetFloat(new string(names[i].AsSpan()), i + (round + 1) * 100f);
            }
        // Added after many lookups, to show that new names are still found once earlier ones have
        // been read repeatedly.
        p.Add("late", AnimatorParameterType.Int, 7);
        Assert.Equal(7, p.GetInteger("late"));
        Assert.Equal(339f, p.GetFloat(names[39]));
    }

    [Fact]
    public void A_trigger_fires_its_transition_once_and_is_consumed()
    {
        using var host = new HeadlessHost();
        var a = NewAnimator();
        a.Parameters.Add("Go", AnimatorParameterType.Trigger);
        // With a fade length of 0 the switch is complete in the evaluation that takes it, so B can
        // be checked right after it.
        a.GetState("A")!.AddTransition(a.GetState("B")!, 0f).WhenTrue("Go");
        a.Play("A");
        a.Evaluate(0.1f);
        Assert.True(a.IsInState("A"));
        a.SetTrigger("Go");
        a.Evaluate(0.1f);
        Assert.True(a.IsInState("B"));
        Assert.False(a.Parameters.IsTriggerSet("Go"));
        // Returning to A puts the same transition in reach again. A trigger that was not consumed
        // would send the animator straight to B.
        a.Play("A");
        a.Evaluate(0.1f);
        Assert.True(a.IsInState("A"));
    }

    [Fact]
    public void Exit_time_transitions_wait_for_the_source_to_reach_it()
    {
        using var host = new HeadlessHost();
        var a = NewAnimator();
        a.GetState("Ramp")!.AddTransition(a.GetState("B")!, 0f).AfterExitTime(0.75f);
        a.Play("Ramp");
        a.Evaluate(0.5f);
        // The total is now 0.7, just short of the 0.75 exit time; the next 0.1 brings it to 0.8
        // and past it.
        a.Evaluate(0.2f);
        Assert.True(a.IsInState("Ramp"));
        a.Evaluate(0.1f);
        // Gives the transition one more evaluation without moving the clock.
        a.Evaluate(0f);
        Assert.True(a.IsInState("B"));
    }

    [Theory]
    [InlineData(AnimatorUpdateMode.Normal, 0.05f)]          // three 1/60 s frames
    [InlineData(AnimatorUpdateMode.AnimatePhysics, 0.04f)]  // two 0.02 s steps in those frames
    [InlineData(AnimatorUpdateMode.Manual, 0f)]
    public void Update_mode_picks_the_clock(AnimatorUpdateMode mode, float expected)
    {
        using var host = new HeadlessHost();
        var a = NewAnimator(mode);
        a.Play("Ramp");
        // Three frames make 0.05 s, which holds two whole physics steps of 0.02 s with 0.01 s left
        // over; this is why the physics clock shows 0.04.
        host.Step(3);
        Assert.Equal(expected, a.NormalizedTime, 3);
    }

    [Fact]
    public void Clip_events_fire_as_playback_passes_them_even_across_the_loop()
    {
        using var host = new HeadlessHost();
        var a = NewAnimator();
        var seen = new List<string>();
        a.EventFired += e => seen.Add(e.Name);
        // Two markers in a 1 s loop, placed so that one evaluation can pass one of them before the
        // wrap and the other after it.
        a.AddState("Steps", Constant("Steps", 0).AddEvent(0.2f, "L").AddEvent(0.7f, "R"));
        a.Play("Steps");
        a.Evaluate(0.5f);
        Assert.Equal(["L"], seen);
        a.Evaluate(1.0f);                // 0.5 → 1.5: R, then L again
        Assert.Equal(["L", "R", "L"], seen);
    }

    [Fact]
    public void Without_a_skeleton_it_logs_once_and_keeps_computing_the_pose()
    {
        using var host = new HeadlessHost();
        using var cap = Log.Capture();
        var a = new SceneObject("Lonely").AddComponent<Animator>();
        a.AddState("B", Constant("B", 60));
        // Nothing was played, so the only state is entered by the evaluation itself. The second
        // call repeats the missing skeleton problem and must not log it again.
        a.Evaluate(0.1f);
        a.Evaluate(0.1f);
        Assert.Single(cap.At(LogLevel.Error), "Animator 'Lonely': no skeleton to drive");
        Assert.Equal(60f, Mathx.Angle(Quaternion.Identity, a.Pose[HumanBone.Spine]), 0);
        a.Play("Missing");
        // An unknown state is ignored after its one warning, and the current state B stays in
        // place.
        a.Play("Missing");
        Assert.Single(cap.At(LogLevel.Warning), "Animator 'Lonely': state 'Missing' does not exist");
        Assert.True(a.IsInState("B"));
    }

    [Fact]
    public void Evaluating_a_blend_with_fades_allocates_nothing()
    {
        using var host = new HeadlessHost();
        var a = NewAnimator();
        a.Parameters.Add("Forward", AnimatorParameterType.Float);
        a.Parameters.Add("Turn", AnimatorParameterType.Float);
        // Forward is set to 0.7, which lies between the thresholds 0.5 and 1, so two clips have to
        // be mixed on each evaluation.
        a.AddState("Blend", new BlendTree1D("Forward").Add(Constant("A0", 0), 0f).Add(Constant("B0", 60), 0.5f).Add(Ramp("Cycle0", loop: true), 1f));
        a.Modifiers.Add(new LeanModifier("Turn", HumanBone.Spine));
        a.Play("Blend");
        a.SetFloat("Forward", 0.7f);
        a.SetFloat("Turn", 0.4f);
        // Runs the code in advance so that first-time work, such as compiling methods, is over
        // before memory is measured.
        for (int i = 0; i < 200; i++) a.Evaluate(1f / 60f);
        a.CrossFadeInFixedTime("Cycle", 0.3f);
        a.Evaluate(1f / 60f);
        // Interrupts the fade to Cycle after one frame, so measuring begins with a fade whose
        // source is a blended pose.
        a.CrossFadeInFixedTime("Blend", 0.3f);
        Assert.Equal(0, Allocations.Steady(() => a.Evaluate(1f / 60f), iterations: 40));
    }
    /// <summary>Bones keyed at different times, and at equal times given as separate arrays, in one clip.</summary>
    [Theory]
    [InlineData(KeyInterpolation.Smooth)]
    [InlineData(KeyInterpolation.Linear)]
    public void Sampling_the_whole_pose_gives_each_bone_what_it_gives_alone_whatever_its_key_times(KeyInterpolation interpolation)
    {
        // Mixes the key layouts that a whole-pose sampler might confuse: Hips and Head have equal
        // times in separate arrays, Spine has its own times, LowerArmL has a single key, and
        // UpperLegR ends at 0.9, before the clip does.
        var clip = new AnimationClip("Mixed", 1f, loop: true, interpolation)
            .SetEulerKeys(HumanBone.Hips, [0f, 0.5f, 1f], [Vector3.Zero, new Vector3(0, 40, 0), Vector3.Zero])
            .SetEulerKeys(HumanBone.Spine, [0f, 0.2f, 0.7f, 1f], [Vector3.Zero, new Vector3(30, 0, 0), new Vector3(-20, 0, 0), Vector3.Zero])
            .SetEulerKeys(HumanBone.Head, [0f, 0.5f, 1f], [Vector3.Zero, new Vector3(0, 0, 25), Vector3.Zero])
            .SetEulerKeys(HumanBone.LowerArmL, [0f], [new Vector3(50, 0, 0)])
            .SetEulerKeys(HumanBone.UpperLegR, [0f, 0.9f], [new Vector3(10, 0, 0), new Vector3(-60, 0, 0)]);
        var pose = new AnimationPose();
        // The times fall on keys, between keys, after UpperLegR's last key (0.95) and past the
        // clip's length (1.3). The same pose object is reused for all of them, so a value left
        // from an earlier sample would show as a difference.
        foreach (var t in new[] { 0f, 0.1f, 0.2f, 0.45f, 0.5f, 0.6f, 0.95f, 1.3f })
        {
            clip.Sample(t, pose);
            for (int b = 0; b < HumanBones.Count; b++)
                Assert.Equal(clip.SampleRotation((HumanBone)b, t), pose.Rotations[b]);
        }
    }
}
