/*
 * Places single hazards in front of a running player and checks what each does to it and when it
 * may act again. Running gives every test the same start: a race in progress with the finger held
 * down for 0.6 s. Ahead then sets the distance from the player's body at that moment. Some tests
 * let the runner reach the hazard by itself, others call Push, TryLaunch or TryCollect directly so
 * that cooldowns and competing runners can be timed exactly.
 */
using System.Numerics;
using Trilane.Platform;

namespace Trilane.Game.Tests;

/// <summary>Pushers, jump pads and speed pick-ups acting on the real game scene's runners.</summary>
public sealed class PushJumpBoostTests
{
    /// <summary>A race at a level with bots, the player running under a held finger.</summary>
    private static RaceFixture Running()
    {
        var race = new RaceFixture(s => s.SetInt("Level", 3));
        race.StartRace();
        race.Host.Press();
        race.Seconds(0.6f);
        return race;
    }

    /// <summary>
    /// The position is read at each call, so the same distance gives a new point once the runner
    /// has moved on. Forward is +Z.
    /// </summary>
    private static Vector3 Ahead(TimingCharacterScript runner, float metres) =>
        runner.charControllerRb!.Position + new Vector3(0f, 0f, metres);

    [Fact]
    public void A_pusher_the_runner_runs_into_throws_it_back_along_its_lane_and_it_runs_on()
    {
        using var race = Running();
        var player = race.Level.playerCharScript!;
        var rb = player.charControllerRb!;
        var at = Ahead(player, 4f);
        var pusher = HazardPieces.Pusher(race.Level._levelRoadParent!, new Vector3(at.X, at.Y - 0.05f, at.Z), lane: 1, row: 0);
        // The bob swings into the lane as the runner gets there.
        pusher.GetComponentInParent<RotatingObject>()!.startDelay = 0f;
        float furthest = float.NegativeInfinity, backFrom = 0f, least = float.PositiveInfinity;
        bool pushed = false;
        var effects = new List<ObjectType>();
        ObjectPooler.Spawning += (type, _, _) => effects.Add(type);
        // The loop ends early only when the push has come and gone and the runner moves forward
        // again; otherwise it gives up after 240 steps. The extremes therefore cover the whole
        // throw.
        for (int i = 0; i < 240 && !(pushed && !player.charControlTiming!.state.pushedBack && rb.Velocity.Z > 0f); i++)
        {
            race.Host.Step();
            // The starting point is stored on the first step that shows the push, and the backward
            // distance is measured from there to the lowest Z reached later.
            if (!pushed && player.charControlTiming!.state.pushedBack) { pushed = true; backFrom = rb.Position.Z; }
            if (pushed) least = MathF.Min(least, rb.Position.Z);
            furthest = MathF.Max(furthest, rb.Position.Z);
        }
        Assert.True(pushed, "the runner was never pushed");
        Assert.True(backFrom - least > 1.5f, $"thrown back only {backFrom - least:0.00} m");
        // This must be checked before the runner is stepped onward, since the next wait expects it
        // to go past the pusher.
        Assert.True(furthest < at.Z, "the runner went through the pusher");
        // A push leaves the body in its Puppet state: the runner is moved back without its ragdoll
        // being let loose.
        Assert.Equal(PuppetState.Puppet, player.ragdollController!.State);
        // Then it runs on past the swinging pusher.
        Assert.True(race.Host.StepUntil(() => rb.Position.Z > at.Z + 2f, 60 * 6), "the runner never got past the pusher");
        Assert.Contains(ObjectType.MissPlug, effects);
    }

    [Theory]
    [InlineData(true, false, false)]   // riding
    [InlineData(false, true, false)]   // in its push cooldown
    [InlineData(false, false, true)]
    public void A_runner_in_a_ride_or_in_its_push_cooldown_is_not_pushed(bool inRide, bool justPushed, bool expectPush)
    {
        using var race = Running();
        var player = race.Level.playerCharScript!;
        // At 30 m the pusher is out of the runner's reach for the short waits here, so the pushes
        // come from the direct calls alone.
        var pusher = HazardPieces.Pusher(race.Level._levelRoadParent!, Ahead(player, 30f), lane: 1, row: 0);
        if (justPushed)
        {
            // This push starts the cooldown. After 0.3 s of its 0.5 s the push under test must be
            // refused.
            Assert.True(pusher.Push(player, Ahead(player, 0f)));
            race.Seconds(0.3f);
        }
        player.isInVehicle = inRide;
        var control = player.charControlTiming!;
        // The request flag is cleared first, so its value afterwards tells whether the push under
        // test set it and not the earlier one.
        control.shouldPushBack = false;
        Assert.Equal(expectPush, pusher.Push(player, Ahead(player, 0f)));
        Assert.Equal(expectPush, control.shouldPushBack);
        if (justPushed)
        {
            // The cooldown (0.4 + 0.1 s) ends and the runner can be pushed again.
            race.Seconds(0.4f);
            // By now 0.7 s have passed since the first push. The refused attempt at 0.3 s must not
            // have restarted the cooldown, or it would run until 0.8 s and this would fail.
            Assert.True(pusher.Push(player, Ahead(player, 0f)));
        }
    }

    [Fact]
    public void Body_parts_coming_through_a_jump_pad_launch_the_runner_once_and_again_after_0_7_s()
    {
        using var race = Running();
        var player = race.Level.playerCharScript!;
        var pad = HazardPieces.JumpPad(race.Level._levelRoadParent!, Ahead(player, 3f) - new Vector3(0f, 0.1f, 0f), lane: 1);
        int jumps = 0, entries = 0;
        // Only colliders on the layers the pad reacts to are kept. There must be several, because
        // a single part could not show that later parts of the same body are ignored.
        var parts = player.GetComponentsInChildren<Collider>().Where(c => pad.effectingLayers.Contains(c.SceneObject.Layer)).ToArray();
        Assert.True(parts.Length > 2, "the runner has several body parts");
        float top = 0f, groundY = player.charControllerRb!.Position.Y;
        for (int i = 0; i < 150; i++)
        {
            race.Host.Step();
            if (player.characterThirdPerson!.JumpedThisStep) jumps++;
            // Height is measured against the ground level stored before the jump, so a slow rise
            // and fall is covered wherever the peak comes.
            top = MathF.Max(top, player.charControllerRb.Position.Y - groundY);
        }
        Assert.Equal(1, jumps);
        Assert.True(top > 1.5f, $"the jump rose {top:0.00} m");
        Assert.Equal(HazardPieces.JumpForce, player.characterThirdPerson!.JumpPower);
        // Straight through the trigger again, part after part: once inside 0.7 s, again after.
        foreach (var part in parts) if (pad.TryLaunch(part)) entries++;
        race.Seconds(0.3f);
        // The first pass launches with one part and refuses the rest. This pass comes 0.3 s later,
        // inside the 0.7 s, and adds nothing, so the total stays 1.
        foreach (var part in parts) if (pad.TryLaunch(part)) entries++;
        Assert.Equal(1, entries);
        race.Seconds(0.45f);
        // 0.3 + 0.45 = 0.75 s after the launch, just past the pad's limit.
        Assert.True(pad.TryLaunch(parts[0]));
        pad.isActivated = true;
        // Waiting 0.8 s lets the time limit run out, so that the refusal can come only from
        // isActivated, which switches the pad off when true.
        race.Seconds(0.8f);
        Assert.False(pad.TryLaunch(parts[0]), "a switched-off pad launches nobody");
    }

    [Theory]
    [InlineData(0f, 3f)]
    [InlineData(1.8f, 1.8f)]
    [InlineData(2.5f, 2.5f)]
    public void A_speed_pick_up_goes_to_the_first_runner_only_and_boosts_it_for_the_power_up_duration(float authored, float boost)
    {
        using var race = Running();
        var player = race.Level.playerCharScript!;
        var bot = race.Level.levelBots[0].charScript!;
        var pickup = HazardPieces.SpeedPickup(race.Level._levelRoadParent!, Ahead(player, 40f), lane: 1);
        pickup._powerUpValue = authored;
        // The pick-up settles its value during this step: an authored 0 becomes 3, while 1.8 and
        // 2.5 are kept. The value has to be set before the step for that to happen.
        race.Host.Step();
        Assert.Equal(boost, pickup._powerUpValue);
        var bolt = pickup.componentsToDisableWhenCollected[0];
        Assert.False(pickup.powerUpActivateObj!.ActiveSelf);

        // Two runners touch it in the same frame: the first takes it.
        float own = player.GetAnimSpeed();
        Assert.True(pickup.TryCollect(PuppetPart(player)));
        Assert.False(pickup.TryCollect(PuppetPart(bot)));
        Assert.Same(player, pickup.collector);
        Assert.Equal(1f, bot.GetAnimSpeed());
        Assert.False(bolt.ActiveSelf);
        // The collider and the bolt go off at once, while the activation object and the aura come
        // on and last as long as the boost. The aura hangs on the runner's body so that it travels
        // along.
        Assert.False(pickup.col!.Enabled);
        Assert.True(pickup.powerUpActivateObj.ActiveSelf);
        var aura = pickup.spawnedSpeedUpParticle!;
        Assert.Same(player.charControllerRb!.Transform, aura.Transform.Parent);

        // The boost is read after a step, not straight after TryCollect.
        race.Host.Step();
        Assert.Equal(boost, player.GetAnimSpeed(), 2);
        race.Seconds(race.Tuning.speedPowerUpDuration - 0.6f);
        // About 0.6 s remain here. The check asks only for a little more than the runner's own
        // speed, so a boost that is already easing off still passes.
        Assert.True(player.GetAnimSpeed() > own + 0.05f, "the boost is still on near its end");
        // Another 0.7 s takes the time just past the power-up duration, where the speed must equal
        // the baseline exactly.
        race.Seconds(0.7f);
        Assert.Equal(own, player.GetAnimSpeed());
        Assert.False(aura.ActiveSelf);
        Assert.False(pickup.powerUpActivateObj.ActiveSelf);
    }

    [Fact]
    public void A_boosted_runner_runs_faster_than_its_own_pace()
    {
        using var race = Running();
        var player = race.Level.playerCharScript!;
        var rb = player.charControllerRb!;
        // Half a second of running comes first, so that the one-second sample measures a steady
        // pace and not the run-up. The boosted sample gets the same pause.
        race.Seconds(0.5f);
        float z0 = rb.Position.Z;
        race.Seconds(1f);
        float own = rb.Position.Z - z0;
        var pickup = HazardPieces.SpeedPickup(race.Level._levelRoadParent!, Ahead(player, 1.5f) - new Vector3(0f, 1f, 0f), lane: 1);
        Assert.True(race.Host.StepUntil(() => pickup.isCollected, 120), "the runner never reached the pick-up");
        Assert.Same(player, pickup.collector);
        race.Seconds(0.5f);
        z0 = rb.Position.Z;
        race.Seconds(1f);
        float boosted = rb.Position.Z - z0;
        // Both samples last one second, so the distances compare directly: an own pace of 6 m
        // would need more than 9 m boosted.
        Assert.True(boosted > own * 1.5f, $"{boosted:0.0} m boosted against {own:0.0} m");
    }

    /// <summary>
    /// Picks a collider on the puppet layer, the kind of body part the collecting test hands to the
    /// pick-up. First throws if the runner has none, so a badly built runner stops the test here.
    /// </summary>
    private static Collider PuppetPart(TimingCharacterScript runner) =>
        runner.GetComponentsInChildren<Collider>().First(c => c.SceneObject.Layer == RagdollLayers.PuppetMaster);
}
