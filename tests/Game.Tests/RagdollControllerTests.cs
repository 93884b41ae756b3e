/*
 * Runs a live runner in a headless host and checks its character controller through velocity,
 * state flags and position. A test writes requests into the controller's Control, advances the
 * host, then reads the result back from Body, the Animator or the ragdoll. Steps of 0.02 s are
 * used where single physics steps count, and StepSeconds where the runner only has to settle or
 * reach speed. The two tests of the animation speed rule call CharacterAnimation directly and need
 * no host.
 */
using System.Numerics;
using Trilane.Platform;
using static Trilane.Game.Tests.RagdollTestKit;

namespace Trilane.Game.Tests;

/// <summary>The character controller: push-back launch, jumping, running and the animation speed rule.</summary>
public class RagdollControllerTests
{
    /// <summary>
    /// The float passed to host.Step is the length of one frame in seconds, while an int such as
    /// host.Step(30) in the other tests is a number of frames, so the f suffix matters.
    /// </summary>
    private const float Step = 0.02f;   // one frame = exactly one physics step

    [Fact]
    public void Push_back_changes_the_velocity_in_three_equal_parts_over_three_physics_steps()
    {
        using var host = new HeadlessHost();
        // With no gravity, no ground and no air control, the push-back is left as the one thing
        // that changes the velocity, so each step can be compared exactly.
        Physics.Gravity = Vector3.Zero;
        var rig = Runner(ground: false);
        rig.Controller.SetJumpVariables(6f, newAirControl: 0f, newAirSpeed: 0f);
        host.Step(Step);
        rig.Controller.Body!.Velocity = new Vector3(1f, 0f, 2f);

        // A ref local, so the assignments below reach the controller's own Control and not a local
        // copy.
        ref var c = ref rig.Controller.Control;
        c.pushedBack = true;
        c.pushDir = new Vector3(0f, 0f, -1f);
        // The velocity to reach is pushDir times pushBackPow, here (0, 0, -10). It replaces the
        // starting (1, 0, 2) instead of being added to it, which is why the sideways 1 also has to
        // vanish.
        c.pushBackPow = 10f;
        var probe = rig.Controller.SceneObject.AddComponent<VelocityProbe>();
        for (int i = 0; i < 5; i++) host.Step(Step);
        var seen = probe.Seen;

        // What each step simulates with, from (1, 0, 2) to (0, 0, -10): a third of (-1, 0, -12) per step, then held.
        Vector3[] expected = [new(2f / 3f, 0, -2f), new(1f / 3f, 0, -6f), new(0, 0, -10f), new(0, 0, -10f), new(0, 0, -10f)];
        // Guards the indexing below: too few recorded steps fail here with a clear assertion.
        Assert.True(seen.Count >= expected.Length);
        for (int i = 0; i < expected.Length; i++)
            Assert.True(Vector3.Distance(expected[i], seen[i]) < 1e-3f, $"step {i + 1}: {seen[i]}, expected {expected[i]}");
        // The sequence clears itself after its third part. The two extra steps at -10 show that
        // nothing more is added.
        Assert.Null(rig.Controller.PushBackSequence);
        Assert.False(rig.Controller.IsPushing);   // launched in the air
    }

    /// <summary>Records the controller's velocity in each FixedUpdate, after the controller: what the step simulates with.</summary>
    [ExecutionOrder(100)]
    private sealed class VelocityProbe : Behaviour
    {
        public readonly List<Vector3> Seen = new();
        protected override void FixedUpdate() => Seen.Add(GetComponent<Rigidbody>()!.Velocity);
    }

    [Fact]
    public void Stopping_the_push_back_keeps_only_the_parts_already_added()
    {
        using var host = new HeadlessHost();
        Physics.Gravity = Vector3.Zero;
        var rig = Runner(ground: false);
        rig.Controller.SetJumpVariables(6f, 0f, 0f);
        host.Step(Step);
        ref var c = ref rig.Controller.Control;
        c.pushedBack = true; c.pushDir = -Vector3.UnitZ; c.pushBackPow = 9f;
        host.Step(Step);   // the first part went into this step, the second waits for the next
        Assert.NotNull(rig.Controller.PushBackSequence);
        rig.Controller.StopPushBack();
        host.Step(Step); host.Step(Step);
        // From rest to -9 each part is -3. The first was simulated in the step above and the
        // second was already added for the next one, so stopping leaves -6. A cancelled third part
        // would have made it -9.
        Assert.InRange(rig.Controller.Body!.Velocity.Z, -6.001f, -5.999f);
        Assert.False(rig.Controller.IsLaunching);
    }

    [Fact]
    public void A_launch_on_the_ground_sets_is_pushing_until_the_next_grounded_step()
    {
        using var host = new HeadlessHost();
        var rig = Runner();
        host.StepSeconds(0.5f);
        Assert.True(rig.Controller.IsGrounded);
        ref var c = ref rig.Controller.Control;
        c.pushedBack = true; c.pushDir = -Vector3.UnitZ; c.pushBackPow = 4f;
        host.Step(Step);
        Assert.True(rig.Controller.IsPushing);
        Assert.True(rig.Animator.GetBool(CharacterParameters.IsPushing));
        // Three more steps let the remaining parts go in and give the controller a grounded step,
        // which is what clears the flag.
        host.Step(Step); host.Step(Step); host.Step(Step);
        Assert.False(rig.Controller.IsPushing);
        Assert.True(rig.Controller.Body!.Velocity.Z < -1f, "still sliding back");
    }

    [Theory]
    [InlineData(PuppetState.Puppet, true)]
    [InlineData(PuppetState.Unpinned, false)]
    [InlineData(PuppetState.Dead, false)]
    public void Jumps_only_while_standing(PuppetState state, bool jumps)
    {
        using var host = new HeadlessHost();
        var rig = Runner();
        // Without this an unpinned runner could get up during the waits and then jump rightly,
        // failing the Unpinned row.
        rig.Ragdoll.CanGetUpByItself = false;
        host.StepSeconds(0.5f);
        rig.Ragdoll.SetState(state);
        host.StepSeconds(0.5f);
        rig.Controller.Control.jump = true;
        float top = 0f;
        // Keeps the highest upward speed of the 0.4 s, because gravity slows the runner again
        // after take-off and the last value would say little.
        for (int i = 0; i < 20; i++) { host.Step(Step); top = MathF.Max(top, rig.Controller.Body!.Velocity.Y); }
        // Gravity may already have taken a little off when the speed is read, so the range reaches
        // further below JumpPower than above it.
        if (jumps) Assert.InRange(top, rig.Controller.JumpPower - 0.5f, rig.Controller.JumpPower + 0.1f);
        else Assert.True(top < 0.5f, $"jumped while {state}: {top}");
    }

    [Fact]
    public void Running_speed_is_the_run_speed_times_the_animation_speed_multiplier()
    {
        using var host = new HeadlessHost();
        var rig = Runner();
        host.StepSeconds(0.5f);
        Run(rig);
        host.StepSeconds(1.5f);
        // The range centres on a run speed of 5.5. With a multiplier of 1.5 that gives 8.25, the
        // middle of the second range.
        Assert.InRange(rig.Controller.Body!.Velocity.Z, 5.4f, 5.6f);
        rig.Animation.SetNewAnimSpeed(1.5f);
        host.StepSeconds(1f);
        Assert.InRange(rig.Controller.Body.Velocity.Z, 8.1f, 8.4f);
        Assert.Equal(1.5f, rig.Animator.Speed);
        Assert.Equal(PuppetState.Puppet, rig.Ragdoll.State);
        Assert.True(rig.Animator.GetFloat(CharacterParameters.Forward) > 0.9f);
    }

    /// <summary>
    /// The rows cover below, inside and above the limits. NaN needs a case of its own, since an
    /// ordinary clamp compares and lets NaN through; it falls back to the neutral 1.
    /// </summary>
    [Theory]
    [InlineData(-3f, 0.1f)]
    [InlineData(0.05f, 0.1f)]
    [InlineData(2.5f, 2.5f)]
    [InlineData(9f, 4f)]
    [InlineData(float.NaN, 1f)]
    public void Animation_speed_multiplier_is_kept_within_a_tenth_and_four(float asked, float kept)
    {
        var a = new CharacterAnimation();
        a.SetNewAnimSpeed(asked);
        Assert.Equal(kept, a.animSpeedMultiplier);
    }

    /// <summary>
    /// The rows fix which condition wins. Slow gives 0.2 in both its rows, and the multiplier of 2
    /// is ignored. Grounded and moving forward returns the multiplier, even with down set, as the
    /// 1.5 row shows. The last two rows, neither down nor moving forward, give 1 whatever the
    /// multiplier.
    /// </summary>
    [Theory]
    //          slow   ground fwd    down   bot    mult  speed
    [InlineData(true, true, true, false, false, 2f, 0.2f)]
    [InlineData(true, false, false, true, false, 2f, 0.2f)]
    [InlineData(false, true, true, false, false, 2f, 2f)]
    [InlineData(false, true, true, true, true, 1.5f, 1.5f)]
    [InlineData(false, false, true, true, false, 2f, 4f)]
    [InlineData(false, true, false, true, true, 2f, 0.2f)]
    [InlineData(false, false, false, false, false, 2f, 1f)]
    [InlineData(false, true, false, false, true, 3f, 1f)]
    public void Animator_speed_rule(bool slow, bool grounded, bool forward, bool down, bool bot, float multiplier, float speed) =>
        Assert.Equal(speed, CharacterAnimation.AnimatorSpeedFor(slow, grounded, forward, down, bot, multiplier));

    [Fact]
    public void While_down_the_controller_follows_the_hips_so_the_runner_gets_up_where_it_lies()
    {
        using var host = new HeadlessHost();
        var rig = Runner();
        host.StepSeconds(0.5f);
        rig.Ragdoll.SetState(PuppetState.Unpinned);
        // Every body gets the same velocity, so the ragdoll slides off as a whole instead of being
        // pulled apart at its joints.
        foreach (var b in rig.Ragdoll.Bodies) b.Velocity = new Vector3(3f, 0f, 2f);
        host.StepSeconds(1f);
        var hips = rig.Ragdoll.HipBody.Position;
        var at = rig.Position;
        // Only the horizontal distance counts, because the hips and the controller's position need
        // not be at the same height.
        Assert.True(new Vector2(hips.X - at.X, hips.Z - at.Z).Length() < 0.25f, $"controller {at}, hips {hips}");
        // Without this the test would also pass if neither had moved from the start.
        Assert.True(hips.X > 0.5f, "the body moved");
    }
}
