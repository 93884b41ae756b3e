/*
 * Checks the runner's animator as RunnerAnimatorSetup builds it, by setting its parameters and
 * reading back the state or the bones. The blend test drives the animator by hand with Evaluate,
 * while the others let the host step it, so their transitions happen in game time. Parameters are
 * set first and take effect on the next step, which is why each state check follows a step.
 */
using System.Numerics;
using Trilane.Platform;

namespace Trilane.Game.Tests;

/// <summary>The runner's state machine: the locomotion blend, jumping and landing, the push flinch and the lean.</summary>
public class RunnerAnimatorTests
{
    /// <summary>
    /// In Manual mode the pose changes only when the test calls Evaluate; tests that step the host
    /// must pass Normal.
    /// </summary>
    private static Animator NewAnimator(AnimatorUpdateMode mode = AnimatorUpdateMode.Manual)
    {
        var go = new SceneObject("Runner");
        go.AddComponent<HumanoidSkeleton>();
        var a = go.AddComponent<Animator>();
        a.UpdateMode = mode;
        return a;
    }

    [Theory]
    [InlineData(0f, 1f, 0f, 0f)]
    [InlineData(0.25f, 0.5f, 0.5f, 0f)]
    [InlineData(0.5f, 0f, 1f, 0f)]
    [InlineData(0.75f, 0f, 0.5f, 0.5f)]
    [InlineData(1f, 0f, 0f, 1f)]
    [InlineData(-3f, 1f, 0f, 0f)]
    [InlineData(7f, 0f, 0f, 1f)]
    public void Forward_blends_idle_jog_and_run(float forward, float idle, float jog, float run)
    {
        using var host = new HeadlessHost();
        var a = RunnerAnimatorSetup.Create(NewAnimator());
        var tree = (BlendTree1D)a.GetState(RunnerAnimatorSetup.Locomotion)!.Motion;
        Span<float> w = stackalloc float[tree.Count];
        tree.ComputeWeights(forward, w);
        // Idle, jog and run sit at 0, 0.5 and 1. A value of 0.25 is halfway between the first two
        // and gives each 0.5, while -3 and 7 are held to the ends and give pure idle and pure run.
        Assert.Equal(new[] { idle, jog, run }, w.ToArray());

        // Through the animator, a pure weight plays that clip exactly, in step by phase.
        if (idle + jog + run != 1f || (idle != 1f && jog != 1f && run != 1f)) return;
        var clip = RunnerClips.Get(idle == 1f ? "Idle" : jog == 1f ? "Jog" : "Run");
        a.SetFloat("Forward", forward);
        a.Play(RunnerAnimatorSetup.Locomotion, 0.3f);
        // A step of zero time applies the pose at the phase set by Play without moving past it.
        a.Evaluate(0f);
        // Play takes a phase from 0 to 1 but the clip is sampled in seconds, hence the product
        // with its length.
        var expected = clip.SampleRotation(HumanBone.UpperLegL, 0.3f * clip.Length);
        Assert.True(Mathx.Angle(expected, a.Skeleton!.Bone(HumanBone.UpperLegL).LocalRotation) < 0.05f);
    }

    [Fact]
    public void Runner_goes_airborne_off_the_ground_and_lands_back_in_locomotion()
    {
        using var host = new HeadlessHost();
        var a = RunnerAnimatorSetup.Create(NewAnimator(AnimatorUpdateMode.Normal));
        host.Step(3);
        Assert.True(a.IsInState("Locomotion"));
        a.SetBool("OnGround", false);
        host.Step();
        Assert.True(a.IsInState("Airborne"));
        host.Step(30);
        Assert.True(a.IsInState("Airborne"));
        a.SetBool("OnGround", true);
        host.Step();
        Assert.True(a.IsInState("Locomotion"));

        // A jump: take-off, then airborne until grounded again.
        a.SetTrigger("Jump");
        host.Step();
        Assert.True(a.IsInState("Jump"));
        a.SetBool("OnGround", false);
        host.StepSeconds(0.5f);
        Assert.True(a.IsInState("Airborne"));
        // A double jump has no state of its own: its trigger leads from Airborne back into Jump.
        a.SetTrigger("DoubleJump");
        host.Step();
        Assert.True(a.IsInState("Jump"));
        a.SetBool("OnGround", true);
        // Landing out of Jump may take a while, unlike the landing from Airborne above, which
        // takes a single step.
        Assert.True(host.StepUntil(() => a.IsInState("Locomotion"), 60));
    }

    [Fact]
    public void Pushing_plays_the_flinch_which_returns_once_pushing_stops()
    {
        using var host = new HeadlessHost();
        var a = RunnerAnimatorSetup.Create(NewAnimator(AnimatorUpdateMode.Normal));
        host.Step();
        a.SetBool("isPushing", true);
        host.Step();
        Assert.True(a.IsInState("PushBack"));
        host.StepSeconds(1f);
        // The clip is shorter than this one second, so it is the flag and not the clip's running
        // time that keeps the state.
        Assert.True(a.IsInState("PushBack"));   // holds while still pushed
        a.SetBool("isPushing", false);
        host.Step();
        Assert.True(a.IsInState("Locomotion"));
    }

    [Fact]
    public void Turn_leans_the_chest_toward_the_turn()
    {
        using var host = new HeadlessHost();
        var a = RunnerAnimatorSetup.Create(NewAnimator(AnimatorUpdateMode.Normal));
        a.SetFloat("Forward", 1f);
        a.SetFloat("Turn", 1f);
        host.StepSeconds(1f);
        var chestUp = a.Skeleton!.Bone(HumanBone.Spine).Up;
        var hipsUp = a.Skeleton!.Bone(HumanBone.Hips).Up;
        // Measured against the hips, so a tilt of the whole body would not pass for a lean of the
        // chest.
        Assert.True(chestUp.X - hipsUp.X > 0.1f, $"chest up {chestUp}, hips up {hipsUp}");
    }
}
