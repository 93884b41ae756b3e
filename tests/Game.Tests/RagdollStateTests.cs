/*
 * Drives the ragdoll between Puppet, Unpinned and Dead and checks what goes with each change:
 * balance events, pin strength, friction, layers and tags. States are set directly, through a
 * thrown ball or through the vehicle hooks, and the host then runs until the runner has got up or
 * has had ample time to. A living runner returns from Unpinned to Puppet by itself unless it is
 * forbidden to or is in a vehicle, while a dead one must first be made alive. Most tests begin
 * with 30 frames, half a second, to let the runner settle.
 */
using System.Numerics;
using Trilane.Platform;
using static Trilane.Game.Tests.RagdollTestKit;

namespace Trilane.Game.Tests;

/// <summary>Puppet, unpinned and dead: the changes, their events, hits, getting up and the vehicle hooks.</summary>
public class RagdollStateTests
{
    [Fact]
    public void Each_change_raises_its_event_once_and_a_fallen_runner_gets_up_by_itself()
    {
        using var host = new HeadlessHost();
        var rig = Runner();
        var r = rig.Ragdoll;
        int lost = 0, regained = 0;
        r.OnLoseBalance += () => lost++;
        r.OnRegainBalance += () => regained++;
        host.Step(30);

        r.SetState(PuppetState.Unpinned);
        r.SetState(PuppetState.Unpinned);
        r.SetState(PuppetState.Dead);        // still down: no second loss
        // Balance is lost on leaving Puppet. Repeating Unpinned or going on to Dead happens while
        // already down, so the count stays at one.
        Assert.Equal((1, 0), (lost, regained));
        host.StepSeconds(3f);
        Assert.Equal(PuppetState.Dead, r.State);   // the dead never get up by themselves

        r.SetAlive();
        // Reviving leads to Unpinned and not straight to Puppet, so the runner still has to get up
        // and the regain event comes from that.
        Assert.Equal(PuppetState.Unpinned, r.State);
        Assert.True(host.StepUntil(() => r.State == PuppetState.Puppet, 300), "gets up");
        Assert.Equal(RunnerClips.GetUp, rig.Animator.CurrentStateName);
        Assert.Equal((1, 1), (lost, regained));
        // Read right after the change to Puppet, when the blend has only begun. Full pins at once
        // would snap the bodies to the animation.
        Assert.InRange(r.PinBlend, 0f, 0.2f);      // pins blend back in
        host.StepSeconds(3f);
        Assert.Equal(1f, r.PinBlend);
        Assert.InRange(r.HipBody.Position.Y, 0.45f, 0.85f);   // standing again
        // Counted again after the blend, since a stumble while the pins come back would show as a
        // second loss.
        Assert.Equal((1, 1), (lost, regained));
    }

    [Fact]
    public void A_runner_that_may_not_get_up_by_itself_stays_down()
    {
        using var host = new HeadlessHost();
        var rig = Runner();
        host.Step(30);
        rig.Ragdoll.CanGetUpByItself = false;
        rig.Ragdoll.SetState(PuppetState.Unpinned);
        // Five seconds equals the 300 frames within which the runner of the test above gets up, so
        // staying down is due to the flag.
        host.StepSeconds(5f);
        Assert.Equal(PuppetState.Unpinned, rig.Ragdoll.State);
        Assert.True(rig.Ragdoll.HipBody.Position.Y < 0.4f, "lies on the floor");
        Assert.True(rig.Animation.didLoseBalance);
    }

    /// <summary>
    /// The last two rows differ only in immunity: at 1 the hit is ignored, while at 0.3 the runner
    /// falls although IsBoosted is true.
    /// </summary>
    [Theory]
    [InlineData(7f, 0f, true)]
    [InlineData(40_000_000f, 0f, false)]     // never
    [InlineData(7f, 1f, false)]              // boosted: immune
    [InlineData(7f, 0.3f, true)]             // partly immune is not enough
    public void A_hit_harder_than_the_threshold_knocks_the_runner_down(float threshold, float immunity, bool falls)
    {
        using var host = new HeadlessHost();
        var rig = Runner();
        host.Step(30);
        rig.Ragdoll.CollisionThreshold = threshold;
        // The boost lasts 5 s, well past the hit. Rows with zero immunity skip the call and so
        // also check that a runner is not boosted to begin with.
        if (immunity > 0f) rig.Ragdoll.Boost(immunity, 5f);
        Assert.Equal(immunity > 0f, rig.Ragdoll.IsBoosted);
        ThrowBall(rig, mass: 10f, speed: 16f);
        // Long enough for the ball to arrive, and short enough that a fallen runner is still down
        // when its state is read.
        host.StepSeconds(0.5f);
        Assert.Equal(falls ? PuppetState.Unpinned : PuppetState.Puppet, rig.Ragdoll.State);
    }

    [Fact]
    public void A_gentle_hit_and_the_ground_underfoot_do_not_knock_the_runner_down()
    {
        using var host = new HeadlessHost();
        var rig = Runner();
        int lost = 0;
        // Counting the event matters because a runner that fell early could be standing again
        // after two seconds, and the state alone would hide it.
        rig.Ragdoll.OnLoseBalance += () => lost++;
        host.Step(30);
        ThrowBall(rig, mass: 1f, speed: 4f);
        rig.Controller.Control.jump = true;     // landing from a jump is not a hit
        host.Step(3);
        rig.Controller.Control.jump = false;
        host.StepSeconds(2f);
        Assert.Equal(0, lost);
        Assert.Equal(PuppetState.Puppet, rig.Ragdoll.State);
    }

    [Fact]
    public void Vehicle_hooks_unpin_zero_the_pins_and_immunity_and_set_up_the_colliders()
    {
        using var host = new HeadlessHost();
        var rig = Runner();
        var r = rig.Ragdoll;
        host.Step(30);
        // Ten seconds would outlast the check below, so IsBoosted can only be false because
        // entering the vehicle cleared it.
        r.Boost(0.8f, 10f);

        r.OnEnterVehicle();
        Assert.Equal(PuppetState.Unpinned, r.State);
        Assert.False(r.IsBoosted);
        Assert.All(r.Muscles, m => Assert.Equal(0f, m.PinWeightMultiplier));
        // Friction does not follow the state here: the runner is Unpinned but gets the pinned
        // value while riding, and the unpinned one on leaving.
        Assert.All(r.Muscles, m => Assert.Equal(r.PinnedFriction, m.Collider.Friction));
        host.StepSeconds(4f);
        // CanGetUpByItself was not switched off, so it is being in the vehicle that holds the
        // runner down.
        Assert.Equal(PuppetState.Unpinned, r.State);   // riding, not getting up

        r.OnExitVehicle();
        Assert.All(r.Muscles, m => Assert.Equal(r.UnpinnedFriction, m.Collider.Friction));
        Assert.All(r.Muscles, m => Assert.Equal(RagdollLayers.PuppetMaster, m.Body.SceneObject.Layer));
        Assert.True(host.StepUntil(() => r.State == PuppetState.Puppet, 400), "gets up after leaving the ride");
        // The zeroed multipliers must be back at 1 once the runner stands, otherwise its muscles
        // would stay unpinned in the Puppet state.
        Assert.All(r.Muscles, m => Assert.Equal(1f, m.PinWeightMultiplier));
    }

    /// <summary>
    /// A player's hips stay untagged; only a bot has both tags.
    /// </summary>
    [Theory]
    [InlineData(false, "Head", SceneObject.Untagged)]
    [InlineData(true, "BotHead", "BotHip")]
    public void Tags_mark_the_head_and_a_bots_hips(bool isBot, string head, string hip)
    {
        using var host = new HeadlessHost();
        var rig = Runner(isBot);
        Assert.Equal(head, rig.Ragdoll.HeadBody.Tag);
        Assert.Equal(hip, rig.Ragdoll.HipBody.Tag);

        // Re-tagging replaces both tags.
        rig.Ragdoll.SetTags(new RagdollTags("A", "B"));
        Assert.Equal("A", rig.Ragdoll.HeadBody.Tag);
        Assert.Equal("B", rig.Ragdoll.HipBody.Tag);
        // Going back to the setup's own tags must give what the runner was built with, for a bot
        // as for a player.
        rig.Ragdoll.SetTags(isBot ? RunnerFigures.Setup.Bot : RunnerFigures.Setup.Player);
        Assert.Equal(head, rig.Ragdoll.HeadBody.Tag);
        Assert.Equal(hip, rig.Ragdoll.HipBody.Tag);
        // Bodies is indexed by the HumanBone value and holds one body per bone, so its order must
        // match the enum.
        Assert.Same(rig.Ragdoll.HeadBody, rig.Ragdoll.Bodies[(int)HumanBone.Head]);
        Assert.Equal(HumanBones.Count, rig.Ragdoll.Bodies.Count);
    }
}
