/*
 * Checks a bridge whose planks appear around tracked targets and vanish away from them. The first
 * tests build one lane's bridge alone and feed it targets by hand through AddTarget and
 * RemoveTarget, so distances are exact; the last one races the real player over a bridge in a full
 * level. The sizes follow from a 2 m margin and a 4 m feather around a tracked point, which runs
 * up to 3 m ahead of a moving target. Bridge hands its host to the caller, which must dispose it.
 */
using System.Numerics;
using Trilane.Platform;

namespace Trilane.Game.Tests;

/// <summary>The self-building bridge: segment sizes by distance, several runners, targets coming and going.</summary>
public sealed class AnimatedBridgeTests
{
    /// <summary>
    /// The layers are ensured before the piece is built, and one host step runs before the bridge
    /// is handed over, so tests see it after its first update with no target.
    /// </summary>
    private static (HeadlessHost host, AnimatedBridgeScript bridge) Bridge()
    {
        var host = new HeadlessHost(new EngineOptions { Seed = 2 });
        RagdollLayers.Ensure();
        var bridge = BridgePieces.LaneBridge(new SceneObject("Piece").Transform, Vector3.Zero, lane: 1);
        host.Step();
        return (host, bridge);
    }

    /// <summary>
    /// A bare object on the ragdoll layer stands for a runner. Its Z is also its distance along the
    /// bridge, because the bridge is built at the origin and runs along Z.
    /// </summary>
    private static Transform Target(float z) => new SceneObject("Target") { Layer = RagdollLayers.PuppetMaster }.Transform.Let(t => t.Position = new Vector3(2.5f, 1f, z));

    // Segment i of the authored bridge has its middle 1 + 2i along the bridge.
    private static float SegmentMiddle(int i) => 1f + 2f * i;

    /// <summary>
    /// Beyond the margin the scale is 1 - (distance - 2) / 4, capped at 0.95: 4 m gives 0.5, 5.7 m
    /// gives 0.075, and from 6 m on the segment is hidden. The sign must not matter, so both sides
    /// are tried.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.95f)]              // on the target: full size (the shrink never goes below its minimum)
    [InlineData(1.99f, 0.95f)]           // just within the margin, behind
    [InlineData(-1.99f, 0.95f)]          // just within the margin, ahead
    [InlineData(4f, 0.5f)]               // half-way through the back feather
    [InlineData(-4f, 0.5f)]              // half-way through the front feather
    [InlineData(5.7f, 0.075f)]           // nearly gone, still shown
    [InlineData(6.01f, 0f)]              // beyond margin and feather: hidden
    [InlineData(-6.01f, 0f)]
    public void A_segment_is_full_size_within_the_margin_shrinks_through_the_feather_and_is_hidden_beyond(float behindTarget, float expectedScale)
    {
        var (host, bridge) = Bridge();
        using var _ = host;
        var seg = bridge.Segments[4];
        // Segment 4 has its middle at 9, so an input of 4 puts the target at 13 and the segment 4
        // m behind it.
        bridge.AddTarget(Target(SegmentMiddle(4) + behindTarget));
        // The update is called directly, with no host step, so the tracked point has not yet run
        // ahead and the distance is the one given.
        bridge.UpdateBridge();
        if (expectedScale == 0f) Assert.False(seg.SceneObject.ActiveSelf);
        else
        {
            Assert.True(seg.SceneObject.ActiveSelf);
            Assert.Equal(expectedScale, seg.LocalScale.X, 3);
            Assert.Equal(expectedScale, seg.LocalScale.Z, 3);
            // The planks shrink in length and width but keep their thickness.
            Assert.Equal(1f, seg.LocalScale.Y);
        }
    }

    [Fact]
    public void With_no_runner_the_bridge_is_hidden_and_the_trigger_reaches_past_both_ends()
    {
        var (host, bridge) = Bridge();
        using var _ = host;
        Assert.Equal(10, bridge.Segments.Count);
        Assert.All(bridge.Segments, s => Assert.False(s.SceneObject.ActiveSelf));
        Assert.False(bridge.bridgeActive);
        var box = bridge.playerTrigger!;
        // This is 20 m of planks plus margin and feather at both ends, 32 m in all. Centred at 7,
        // the box reaches from -9 to 23, so it extends 9 m before the bridge and 3 m past it.
        Assert.Equal(2f * 10f + (4f + 2f) * 2f, box.Size.Z);
        Assert.Equal(10f - 3f, box.Center.Z);
        Assert.Equal(new Vector3(0f, 0f, 1f), bridge.bridgeAxis);
    }

    [Fact]
    public void Two_runners_on_one_bridge_each_carry_their_own_stretch_and_it_follows_them()
    {
        var (host, bridge) = Bridge();
        using var _ = host;
        var near = Target(SegmentMiddle(1));
        var far = Target(SegmentMiddle(8));
        bridge.AddTarget(near);
        bridge.AddTarget(far);
        bridge.UpdateBridge();
        bool[] shown = bridge.Segments.Select(s => s.SceneObject.ActiveSelf).ToArray();
        Assert.True(shown[1] && shown[8], "each runner has its segment");
        // The targets stand at 3 and 17. Segments 4 and 5, at 9 and 11, are each 6 m from the
        // nearer one, exactly where the scale reaches zero.
        Assert.False(shown[4] || shown[5], "the stretch between them is hidden");
        // Each runs on: the tracked points run ahead of them, smoothed.
        for (int i = 0; i < 120; i++)
        {
            // This is 5 m/s at 60 steps a second, so 120 steps carry the near runner 10 m, from 3
            // to 13.
            near.Position += new Vector3(0f, 0f, 5f / 60f);
            host.Step();
        }
        // Smoothed: a little behind the point 3 m ahead of the runner, never past it.
        Assert.InRange(bridge.targetDistances[0], SegmentMiddle(1) + 10f + bridge.distanceUpdateOffset - 1f, SegmentMiddle(1) + 10f + bridge.distanceUpdateOffset);
        // Segment 6 is at 13 and the tracked point lies between 15 and 16, so the segment is at
        // most 3 m away and still shown.
        Assert.True(bridge.Segments[6].SceneObject.ActiveSelf, "the near runner's stretch moved on with it");
        Assert.True(bridge.Segments[1].SceneObject.ActiveSelf is false, "behind it the bridge is gone");
        Assert.True(bridge.Segments[8].SceneObject.ActiveSelf, "the far runner keeps its own stretch");
    }

    [Fact]
    public void A_target_that_leaves_re_enters_and_leaves_again_stays_tracked()
    {
        var (host, bridge) = Bridge();
        using var _ = host;
        var t = Target(SegmentMiddle(3));
        bridge.AddTarget(t);
        // Adding a target twice must not make a second entry.
        bridge.AddTarget(t);
        Assert.Single(bridge.targetTransforms);
        bridge.RemoveTarget(t);
        // Removal is delayed: the target is still tracked after 1.4 s and gone by 1.6 s.
        host.StepSeconds(1.4f);
        Assert.Single(bridge.targetTransforms);
        host.StepSeconds(0.2f);
        Assert.Empty(bridge.targetTransforms);
        // Distances run parallel to targets by index, so both lists must lose the entry together.
        Assert.Empty(bridge.targetDistances);
        Assert.False(bridge.bridgeActive);

        bridge.AddTarget(t);
        Assert.True(bridge.bridgeActive);
        bridge.RemoveTarget(t);
        host.StepSeconds(2f);
        // After a return, a second leave does not drop the target, even well past the delay, and
        // the bridge stays active.
        Assert.Same(t, Assert.Single(bridge.targetTransforms));
        Assert.True(bridge.bridgeActive);
    }

    [Fact]
    public void The_player_crosses_the_real_bridge_on_planks_that_appear_ahead_of_it_and_vanish_behind()
    {
        // The level is looked up by the piece it contains, so reordering the table does not break
        // the test.
        using var race = new RaceFixture(s => s.SetInt("Level", LevelTable.Entries.ToList().FindIndex(e => e.Contains(BridgePieces.Bridge))));
        race.StartRace();
        race.Host.Press();
        var player = race.Level.playerCharScript!;
        var bridge = race.Level.GetComponentsInChildren<AnimatedBridgeScript>().Single(b => b.Name == "AnimatedBridge1");
        var others = race.Level.GetComponentsInChildren<AnimatedBridgeScript>().Where(b => b != bridge).ToList();
        var rb = player.charControllerRb!;
        float start = bridge.Transform.Position.Z, end = start + BridgePieces.Segments * BridgePieces.SegmentLength;
        Assert.True(race.Host.StepUntil(() => rb.Position.Z > start + 1f, 60 * 60), "the player never reached the bridge");
        int frames = 0, unsupported = 0;
        while (rb.Position.Z < end && frames++ < 60 * 10)
        {
            race.Host.Step();
            // The position is tested again because the step may just have carried the player past
            // the end, where no plank is needed.
            if (rb.Position.Z < end && !bridge.Segments.Any(s => s.SceneObject.ActiveSelf && MathF.Abs(s.Position.Z - rb.Position.Z) <= BridgePieces.SegmentLength / 2f)) unsupported++;
            // The tracked point leads by up to 3 m and planks reach 6 m from it, so nothing should
            // show beyond 9 m; 10 m leaves some slack.
            var farAhead = bridge.Segments.Where(s => s.Position.Z > rb.Position.Z + 10f);
            Assert.All(farAhead, s => Assert.False(s.SceneObject.ActiveSelf));
        }
        Assert.True(rb.Position.Z >= end, "the player did not get across");
        Assert.Equal(0, unsupported);
        Assert.True(rb.Position.Y > -0.2f, "the player fell");
        Assert.All(bridge.targetTransforms, t => Assert.Same(player, t.GetComponentInParent<TimingCharacterScript>()));
        // The neighbouring lanes' bridges must not pick up the player.
        Assert.DoesNotContain(others.SelectMany(b => b.targetTransforms), t => t.GetComponentInParent<TimingCharacterScript>() == player);
    }
}

internal static class LetExtension
{
    /// <summary>
    /// Runs the action and returns the same value, so an object can be set up inside an expression.
    /// With a struct the action would change only a copy.
    /// </summary>
    public static T Let<T>(this T value, Action<T> action) { action(value); return value; }
}
