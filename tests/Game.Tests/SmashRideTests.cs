/*
 * Drives a hammer and a head cannon in a small scene and checks charging, slamming, firing, reuse
 * of shots and the breaking of blocks. WornHammer and WornCannon build a ride on lane 1, add a
 * runner, call f.Ready() and only then catch the runner through the first timing snap. A test then
 * sets the tilt or calls Launch, moves time on with Step, Seconds or Until, and reads the public
 * state of ride, shot and block. Each test makes its own RideFixture and disposes it through
 * using.
 */
using System.Numerics;
using Trilane.Platform;

namespace Trilane.Game.Tests;

/// <summary>The hammer, the head cannon, its shots and the blocks, on the authored rides in a small scene.</summary>
public sealed class SmashRideTests
{
    /// <summary>
    /// Degrees of tilt. The tests show that -80 charges, 0 does neither, 70 is still short of a
    /// slam and 80 slams, so the forward limit lies between 70 and 80.
    /// </summary>
    private const float Back = -80f, Upright = 0f, Forward = 80f;

    /// <summary>A hammer on lane 1 worn by a runner whose tilt the test sets.</summary>
    private static (HammerVehicle hammer, TimingSnap snap, TimingCharacterScript runner) WornHammer(RideFixture f)
    {
        // Ride and runner both exist before f.Ready(), and the catch is then made by a direct
        // call. The two asserts make a failed catch show up here and not later as a charge that
        // never grows.
        var hammer = SmashRidePieces.BuildHammer(f.World.Transform, 1);
        var runner = f.Runner(at: new Vector3(RideKit.LaneX(1), 0f, 0f));
        f.Ready();
        var snap = hammer.timingSnaps[0];
        Assert.True(snap.Catch(runner));
        Assert.True(hammer.isControlling);
        return (hammer, snap, runner);
    }

    private static void Tilt(TimingCharacterScript runner, float degrees) => runner.charControl!.rotatingParentXRot = degrees;

    [Fact]
    public void Tilting_back_short_of_the_charge_time_then_upright_restarts_the_charge()
    {
        using var f = new RideFixture();
        var (hammer, _, runner) = WornHammer(f);
        Tilt(runner, Back);
        // Stops just short of the charge time. The range leaves room for step rounding, yet shows
        // that the counter grows by about one for each second of tilt.
        f.Seconds(2.9f);
        Assert.False(hammer.isCharged);
        Assert.InRange(hammer.currentChargeTime, 2.8f, 2.95f);

        Tilt(runner, Upright);
        // A single upright step is enough to drop an unfinished charge to exactly zero.
        f.Host.Step();
        Assert.Equal(0f, hammer.currentChargeTime);

        Tilt(runner, Back);
        // Had the first 2.9 s been kept, the total of 5.8 s would charge the hammer here. It takes
        // 2.9 + 0.2 = 3.1 s without a break, which puts the charge time between 2.9 and 3.1 s.
        f.Seconds(2.9f);
        Assert.False(hammer.isCharged);
        f.Seconds(0.2f);
        Assert.True(hammer.isCharged);
    }

    [Fact]
    public void A_charged_hammer_stays_charged_until_tilted_forward_then_slams_for_its_duration()
    {
        using var f = new RideFixture();
        var (hammer, snap, runner) = WornHammer(f);
        Tilt(runner, Back);
        f.Seconds(3.2f);
        Assert.True(hammer.isCharged);
        float charged = hammer.currentChargeTime;
        // The tilt is still back for these 2 s, so the equal reading shows that the counter stops
        // once the hammer is charged.
        f.Seconds(2f);
        Assert.Equal(charged, hammer.currentChargeTime);

        // Upright (between the limits) keeps the charge; a tilt short of the limit does not slam.
        Tilt(runner, Upright);
        f.Seconds(1f);
        Tilt(runner, 70f);
        f.Seconds(0.5f);
        Assert.True(hammer.isCharged);
        Assert.False(hammer.slamming);

        Tilt(runner, Forward);
        // One step past the limit spends the charge and starts the slam. The snap changes to
        // stable for as long as the slam lasts and returns to hammer at its end.
        f.Host.Step();
        Assert.True(hammer.GetSlamCondition());
        Assert.False(hammer.isCharged);
        Assert.Equal(TimingSnap.SnappedMovement.stable, snap.movementType);
        // While it slams the tilt does nothing, even back.
        Tilt(runner, Back);
        f.Seconds(2.8f);
        Assert.True(hammer.slamming);
        Assert.False(hammer.isCharged);
        // Forward again before the slam runs out. With the tilt left back, a new charge could
        // start right after the end and the zero below would not hold. 2.8 s is still inside the
        // slam and 3.1 s is past it.
        Tilt(runner, Forward);
        f.Seconds(0.3f);
        Assert.False(hammer.slamming);
        Assert.Equal(0f, hammer.currentChargeTime);
        Assert.Equal(TimingSnap.SnappedMovement.hammer, snap.movementType);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_ride_let_go_or_gone_mid_slam_ends_the_slam_without_its_snap(bool destroyed)
    {
        using var f = new RideFixture();
        var (hammer, snap, runner) = WornHammer(f);
        // The false case reads the hammer after the detach, so the ride has to stay in the scene;
        // in the true case the test itself destroys it.
        hammer.vanishOnDetach = false;
        Tilt(runner, Back);
        f.Seconds(3.2f);
        Tilt(runner, Forward);
        f.Host.Step();
        Assert.True(hammer.slamming);

        // The slam is one step old here, so its end is still pending when the ride loses its snap.
        hammer.DetachPuppet();
        Assert.Null(hammer.currentSnap);
        if (destroyed) EngineObject.Destroy(hammer.SceneObject);
        // The delayed end finds no current snap (or no ride): it must neither throw nor log.
        f.Seconds(hammer.slamDuration + 0.2f);
        // With the ride destroyed, getting through the wait is the whole check. Otherwise the flag
        // must be cleared and the snap put back to hammer, although the ride no longer holds that
        // snap as its current one.
        if (destroyed) return;
        Assert.False(hammer.slamming);
        Assert.Equal(TimingSnap.SnappedMovement.hammer, snap.movementType);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Only_a_slamming_hammer_breaks_a_block_it_meets(bool slamming)
    {
        using var f = new RideFixture();
        var hammer = SmashRidePieces.BuildHammer(f.World.Transform, 1);
        var block = SmashRidePieces.Block(f.World.Transform, 1, SmashRidePieces.CatchZ + 2f, null);
        f.Ready();
        // No runner and no charge are involved: the flag is set by hand, so it is the only
        // difference between the two cases. swingPivot is cleared before Swing is posed by hand
        // below, so that the pose stays as the test sets it.
        hammer.slamming = slamming;
        hammer.swingPivot = null;
        // Swung level ahead, then carried into the block.
        hammer.vehicleRb!.Transform.Find("Swing")!.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        var body = hammer.vehicleRb.Transform;
        body.Position += new Vector3(0f, -0.4f, 0f);
        // Checks the pose before relying on it: the head has to lead the body by more than 0.9 so
        // that it is the head that meets the block.
        Assert.True(hammer.vehicleRb.Transform.Find("Swing/HammerHead")!.Position.Z > body.Position.Z + 0.9f, "swung ahead");
        // At most 60 steps of 0.05 carry the body 3 units forward, while the block stands 2 past
        // CatchZ. Small steps keep the head from jumping over the block. The slamming case leaves
        // the loop at the first contact, the other runs all 60 steps.
        for (int i = 0; i < 60 && !block.destructing; i++)
        {
            body.Position += new Vector3(0f, 0f, 0.05f);
            f.Host.Step();
        }
        Assert.Equal(slamming, block.destructing);
        // destructing marks the start of the break and IsDestroyed its end; half a second is
        // enough to get from one to the other.
        f.Seconds(0.5f);
        Assert.Equal(slamming, block.IsDestroyed);
    }

    /// <summary>A cannon on lane 1 (path 1) worn by a standing runner, shooting down its lane.</summary>
    private static (HeadCannonVehicle cannon, TimingCharacterScript runner) WornCannon(RideFixture f)
    {
        var cannon = SmashRidePieces.BuildCannon(f.World.Transform, 1, SmashRidePieces.Projectile());
        var runner = f.Runner(at: new Vector3(RideKit.LaneX(1), 0f, 0f));
        f.Ready();
        Assert.True(cannon.timingSnaps[0].Catch(runner));
        return (cannon, runner);
    }

    /// <summary>
    /// Finds active shots only: a spent shot is switched off and drops out of this list although
    /// its object still exists. Counting those as well takes a search with includeInactive.
    /// </summary>
    private static List<HeadCannonProjectile> Shots(RideFixture f) => f.Level.GetComponentsInChildren<HeadCannonProjectile>().ToList();

    /// <summary>
    /// The number is the path given to the block, with null standing for a plain wall; the flag
    /// says whether the target must break. The cannon is on path 1.
    /// </summary>
    public static TheoryData<string, int?, bool> Targets => new()
    {
        { "a block of its own path", 1, true },
        { "a block of another path", 2, false },
        { "a wall that is no block", null, false },
    };

    [Theory]
    [MemberData(nameof(Targets))]
    public void A_shot_breaks_only_blocks_of_its_path_and_goes_on_its_first_touch(string target, int? blockPath, bool breaks)
    {
        using var f = new RideFixture();
        var (cannon, _) = WornCannon(f);
        float z = SmashRidePieces.CatchZ + 5f;
        DestroyableBlock? block = null;
        if (blockPath is { } path)
        {
            // The block stands on lane 1 whatever its path, so the shot reaches it in both cases
            // and only pathID can decide. The null means that no cannon counts this block.
            block = SmashRidePieces.Block(f.World.Transform, 1, z, null);
            block.pathID = path;
        }
        else
        {
            var wall = new SceneObject("Wall", f.World.Transform);
            // Centred at height 1.5 and 3 high, the wall reaches from 0 to 3 in the line of fire.
            wall.Transform.Position = new Vector3(RideKit.LaneX(1), 1.5f, z);
            wall.AddComponent<BoxCollider>().Size = new Vector3(2f, 3f, 0.5f);
        }
        f.Host.Step();
        cannon.Launch();
        var shot = Assert.Single(Shots(f));
        Assert.Equal(cannon.pathID, shot.pathID);
        // The shot is spent by its first touch whatever it hits, so this must come true for all
        // three targets. Only the block's own flag, read a step later, tells them apart; the wall
        // has none and reads as false.
        Assert.True(f.Until(() => shot.destructing, 1f), $"{target}: the shot never touched it");
        f.Host.Step();
        Assert.Equal(breaks, block?.destructing ?? false);
        f.Seconds(0.5f);
        Assert.False(shot.SceneObject.ActiveSelf, "the shot shrinks away");
        Assert.Empty(Shots(f));
        if (block is not null) Assert.Equal(breaks, block.IsDestroyed);
    }

    [Fact]
    public void A_spent_shot_is_fired_again_whole_from_the_muzzle_and_breaks_what_a_new_one_would()
    {
        using var f = new RideFixture();
        var (cannon, _) = WornCannon(f);
        var blocks = Enumerable.Range(0, 2)
            .Select(i => SmashRidePieces.Block(f.World.Transform, 1, SmashRidePieces.CatchZ + 5f + i * SmashRidePieces.CannonRowStep, cannon)).ToList();
        f.Host.Step();
        cannon.Launch();
        var shot = Assert.Single(Shots(f));
        Assert.True(f.Until(() => blocks[0].destructing, 1f), "the first shot breaks the first block");
        // The shot has to finish shrinking and be switched off before the next launch can take it
        // again.
        f.Seconds(0.5f);
        Assert.False(shot.SceneObject.ActiveSelf);

        cannon.Launch();
        // The same object comes back, so whatever the first flight changed has to be undone: the
        // destructing flag, the shrunken scale, the position and the velocity. The scale is
        // compared with that of throwObject, not with 1.
        Assert.Same(shot, Assert.Single(Shots(f)));
        Assert.False(shot.destructing);
        Assert.Equal(cannon.throwObject!.Transform.LocalScale, shot.Transform.LocalScale);
        Assert.Equal(cannon.spawnPoint!.Position, shot.Transform.Position);
        Assert.Equal(cannon.spawnPoint.Forward * cannon.projectileSpeed, shot.GetComponent<Rigidbody>()!.Velocity);
        Assert.True(f.Until(() => blocks[1].destructing, 1f), "the same shot, fired again, breaks the next block");
        // The count starts at 4 and falls by one for each block given this cannon: 4 - 2 = 2.
        Assert.Equal(2, cannon.targetCount);
    }

    [Fact]
    public void The_first_shots_are_the_ones_made_with_the_ride_and_fly_and_break_as_new_ones()
    {
        using var f = new RideFixture();
        var (cannon, _) = WornCannon(f);
        // One block for each ready-made shot, so that the loop below uses them one at a time.
        var blocks = Enumerable.Range(0, HeadCannonVehicle.ShotsMadeAhead)
            .Select(i => SmashRidePieces.Block(f.World.Transform, 1, SmashRidePieces.CatchZ + 5f + i * SmashRidePieces.CannonRowStep, cannon)).ToList();
        f.Host.Step();
        // The shots made ahead wait switched off, so the search has to include inactive objects.
        var ahead = SceneObject.FindObjectsOfType<HeadCannonProjectile>(includeInactive: true);
        Assert.Equal(HeadCannonVehicle.ShotsMadeAhead, ahead.Length);
        Assert.All(ahead, s => Assert.False(s.SceneObject.ActiveSelf));

        for (int i = 0; i < blocks.Count; i++)
        {
            cannon.Launch();
            var shot = Assert.Single(Shots(f));
            Assert.Contains(shot, ahead);
            Assert.Equal(cannon.spawnPoint!.Position, shot.Transform.Position);
            Assert.Equal(cannon.spawnPoint.Forward * cannon.projectileSpeed, shot.GetComponent<Rigidbody>()!.Velocity);
            Assert.True(f.Until(() => blocks[i].destructing, 1f), $"shot {i} never broke its block");
            // Lets the spent shot leave the scene, because the next pass expects exactly one
            // active shot.
            f.Seconds(0.5f);
        }
        Assert.Equal(4 - blocks.Count, cannon.targetCount);
        // The same total as before the first launch shows that no launch had to make another shot.
        Assert.Equal(HeadCannonVehicle.ShotsMadeAhead, SceneObject.FindObjectsOfType<HeadCannonProjectile>(includeInactive: true).Length);
    }

    [Fact]
    public void A_block_hit_twice_shrinks_once_and_counts_once()
    {
        using var f = new RideFixture();
        var (cannon, _) = WornCannon(f);
        var block = SmashRidePieces.Block(f.World.Transform, 1, SmashRidePieces.CatchZ + 5f, cannon);
        f.Host.Step();
        cannon.Launch();
        // One step apart, both shots are in flight together, so the second reaches a block that
        // has already begun to break. It is spent as well, but the count only goes from 4 to 3.
        f.Host.Step();
        cannon.Launch();
        Assert.True(f.Until(() => Shots(f).Count(s => s.destructing) == 2, 1f), "both shots hit");
        Assert.Equal(3, cannon.targetCount);
        // A direct second break changes nothing either.
        block.Destruct();
        Assert.Equal(3, cannon.targetCount);
        Assert.True(cannon.isControlling);
    }

    [Fact]
    public void The_cannon_fires_each_period_and_lets_go_as_its_fourth_block_starts_to_shrink()
    {
        using var f = new RideFixture();
        var (cannon, runner) = WornCannon(f);
        var blocks = Enumerable.Range(0, 4)
            .Select(i => SmashRidePieces.Block(f.World.Transform, 1, SmashRidePieces.CatchZ + 4f + i * SmashRidePieces.CannonRowStep, cannon)).ToList();
        // Brackets the first launch: nothing 0.1 s before the period is over, one shot 0.1 s after
        // it.
        f.Seconds(cannon.launchPeriod - 0.1f);
        Assert.Empty(Shots(f));
        f.Seconds(0.2f);
        Assert.Single(Shots(f));

        int broken = 0;
        // Checked again and again as time runs. While the count of broken blocks is unchanged, the
        // cannon must still be in control; a rise is only noted. At the fourth block the wait ends
        // before that check, because letting go is expected at that very moment.
        Assert.True(f.Until(() =>
        {
            int now = blocks.Count(b => b.destructing);
            if (now == broken) { Assert.True(cannon.isControlling); return false; }
            broken = now;
            return broken == 4;
        }, 4f * cannon.launchPeriod + 1f), $"{broken} of 4 blocks broken");
        // The one that just started is still whole size.
        Assert.Single(blocks, b => b.destructing && !b.IsDestroyed && b.Transform.LocalScale.X > 0.9f);
        Assert.False(cannon.isControlling);
        Assert.Equal(0, cannon.targetCount);
        Assert.False(runner.isInVehicle);
        // No more shots once it let go.
        f.Seconds(2.5f * cannon.launchPeriod);
        Assert.DoesNotContain(Shots(f), s => !s.destructing);
    }
}
