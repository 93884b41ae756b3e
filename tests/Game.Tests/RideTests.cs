/*
 * Drives rides in a RideFixture and asserts on the state shared by ride, snap point and runner. A
 * test configures its ride, adds runners and calls Ready, which starts the rides. A head is then
 * caught, either by physics through PutHeadOn or directly through Catch, and let go by the ride's
 * own motion, a release trigger or DetachPuppet. Spawned PlugIn and PlugOut effects serve as
 * counters of catches and releases.
 */
using System.Numerics;
using Trilane.Platform;

namespace Trilane.Game.Tests;

/// <summary>The ride base and the snap points, driven through the wheel, a bare ride and a worn ride.</summary>
public sealed class RideTests
{
    /// <summary>
    /// Runs for the player and for a bot, since both are carried alike but only the player gets the
    /// shake and the sounds.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_head_is_caught_carried_across_and_released_at_the_release_point(bool bot)
    {
        using var f = new RideFixture();
        var wheel = f.Wheel();
        var runner = f.Runner(bot);
        f.Ready();
        var snap = wheel.timingSnaps[0];

        // The catch goes through the physics trigger: the head is placed on the snap point and two
        // frames are stepped.
        f.PutHeadOn(runner, snap);
        Assert.True(wheel.isControlling);
        Assert.Same(runner, wheel.currentCharScript);
        Assert.True(snap.DidSnap);
        Assert.True(runner.isInVehicle);
        Assert.Same(runner.puppetHeadRb, snap.headJoint!.ConnectedBody);
        Assert.Same(snap, runner.charControl!.currentSnap);
        Assert.Equal(1, RideFixture.Count(ObjectType.PlugIn));
        // Player-only feel: shake and sound; the effect is spawned for both.
        Assert.Equal(bot ? 0 : 1, f.Shaker.ActiveShakeCount);
        Assert.Equal(!bot, f.Playing("plugIn"));

        // Mid-carry the head rides on the snap point, below the hub.
        f.Seconds(1.4f);
        // The joint may lag a little, hence the 0.05 tolerance. The height test rules out a carry
        // that passes underneath.
        Assert.True(wheel.isControlling);
        Assert.True(Vector3.Distance(runner.puppetHeadRb!.Position, snap.jointTransform!.Position) < 0.05f);
        Assert.True(runner.puppetHeadRb.Position.Y > RideKit.HeadHeight + 1.5f, "the carry goes over the top");

        Assert.True(f.Until(() => !wheel.isControlling));
        var release = wheel._fireTransdorm!.Position;
        // Release happens on entering a radius around the point, not exactly on it, so the radius
        // plus 0.1 of travel is allowed.
        Assert.True(Vector3.Distance(runner.puppetHeadRb.Position, release) < wheel._releaseRadius + 0.1f);
        Assert.Null(snap.headJoint.ConnectedBody);
        Assert.False(runner.isInVehicle);
        Assert.Null(runner.charControl.currentSnap);
        Assert.Equal(1, RideFixture.Count(ObjectType.PlugOut));
        Assert.Equal(!bot, f.Playing("plugOut"));
    }

    [Fact]
    public void The_wheel_stops_at_the_release_point_and_lets_go_end_delay_later()
    {
        using var f = new RideFixture();
        var wheel = f.Wheel();
        // Set before Ready, so the delay is in place when the ride starts.
        wheel.endDelay = 0.5f;
        var runner = f.Runner();
        f.Ready();
        f.PutHeadOn(runner, wheel.timingSnaps[0]);
        // Rotation ends before control does: isRotatingWithPlayer drops at the release point, and
        // the rider stays held for endDelay.
        Assert.True(f.Until(() => !wheel.isRotatingWithPlayer));
        var stopped = wheel.vehicleRb!.Transform.Rotation;
        // The two waits bracket the delay of 0.5 s: after 0.4 s the rider is still held, and after
        // 0.6 s in all it has been let go.
        f.Seconds(0.4f);
        Assert.True(wheel.isControlling);
        Assert.True(Mathx.Angle(stopped, wheel.vehicleRb.Transform.Rotation) < 0.01f, "the wheel stays still");
        f.Seconds(0.2f);
        Assert.False(wheel.isControlling);
        f.Seconds(1f);
        Assert.True(Mathx.Angle(stopped, wheel.vehicleRb.Transform.Rotation) < 0.01f, "and after the release");
    }

    [Fact]
    public void A_snap_point_catches_once_a_level()
    {
        using var f = new RideFixture();
        var wheel = f.Wheel();
        var first = f.Runner();
        var second = f.Runner(bot: true, lane: 2);
        f.Ready();
        var snap = wheel.timingSnaps[0];
        f.PutHeadOn(first, snap);
        Assert.True(f.Until(() => !wheel.isControlling));

        // A used snap refuses everybody, the first rider included. Its collider is off as well, so
        // physics cannot trigger it again.
        Assert.False(snap.Catch(second));
        Assert.False(snap.Catch(first));
        Assert.False(snap.GetComponent<Collider>()!.Enabled);
        Assert.False(second.isInVehicle);
        Assert.Equal(1, RideFixture.Count(ObjectType.PlugIn));

        // Resetting is what opens the snap point to another catch.
        snap.ResetSnap();
        Assert.True(snap.Catch(second));
    }

    [Fact]
    public void A_second_head_on_a_carrying_ride_is_let_go_and_the_first_rider_stays_held()
    {
        using var f = new RideFixture();
        var wheel = f.Wheel();
        var first = f.Runner();
        var second = f.Runner(bot: true, lane: 2);
        f.Ready();
        f.PutHeadOn(first, wheel.timingSnaps[0]);
        var other = wheel.timingSnaps[3];

        // True here means that the snap point was used, not that the runner is held: DidSnap is
        // set, but the joint stays empty and the runner is free.
        Assert.True(other.Catch(second));
        Assert.True(other.DidSnap);
        Assert.Null(other.headJoint!.ConnectedBody);
        Assert.False(second.isInVehicle);
        Assert.Null(second.charControl!.currentSnap);
        Assert.Same(first, wheel.currentCharScript);
        // The ride must keep aiming at the first rider's joint; switching to the new one would
        // pull the carry off its rider.
        Assert.Same(wheel.timingSnaps[0].headJoint, wheel.currentTargetJoint);
        f.Seconds(0.5f);
        Assert.True(Vector3.Distance(first.puppetHeadRb!.Position, wheel.timingSnaps[0].jointTransform!.Position) < 0.05f);
    }

    [Fact]
    public void A_pushing_release_keeps_the_rider_in_the_vehicle_until_the_push_has_run()
    {
        using var f = new RideFixture();
        var wheel = f.Wheel();
        wheel.shouldAddForce = true;
        wheel.forceDuration = 0.25f;
        var runner = f.Runner();
        f.Ready();
        f.PutHeadOn(runner, wheel.timingSnaps[0]);
        // Releases by hand, well before the wheel would reach its release point, so the timing
        // below starts here.
        wheel.DetachPuppet();

        Assert.True(runner.isInVehicle);
        Assert.True(runner.isForcing);
        // One step is needed before this flag can be read, as the fixture runs the lane constraint
        // that zeroes the body in FixedUpdate.
        f.Host.Step();
        Assert.True(runner.charControlDidResetVel);
        // About 0.17 s into a push of 0.25 s, so the runner still counts as riding. The next wait
        // brings it to about 0.37 s, when every flag must be cleared.
        f.Seconds(0.15f);
        Assert.True(runner.isInVehicle);
        Assert.True(runner.hipRb!.Velocity.Z > 0.5f, "pushed along the release direction");
        f.Seconds(0.2f);
        Assert.False(runner.isInVehicle);
        Assert.False(runner.isForcing);
        Assert.False(runner.charControlDidResetVel);
    }

    [Fact]
    public void Two_pushing_releases_in_a_row_leave_one_push_and_no_rider_stranded()
    {
        using var f = new RideFixture();
        var wheel = f.Wheel();
        wheel.shouldAddForce = true;
        var a = f.Runner();
        var b = f.Runner(bot: true, lane: 2);
        f.Ready();
        f.PutHeadOn(a, wheel.timingSnaps[0]);
        wheel.DetachPuppet();
        // The second runner is caught while the first is still being pushed, so the next release
        // meets a running push.
        wheel.timingSnaps[2].Catch(b);
        wheel.DetachPuppet();

        // Read without stepping a frame: the second release must itself end the first runner's
        // push and clear its flags, or that runner would stay marked as riding.
        Assert.False(a.isInVehicle);
        Assert.False(a.isForcing);
        Assert.True(b.isForcing);
        f.Seconds(0.5f);
        Assert.False(b.isInVehicle);
        Assert.False(b.isForcing);
        Assert.Null(wheel.forceRoutine);
    }

    [Fact]
    public void A_ride_passing_its_last_point_lets_go_exactly_once()
    {
        using var f = new RideFixture();
        var (ride, snap) = BareRide(f, holding: true);
        ride.lastTransform = RideKit.Point(f.World.Transform, "Last", new Vector3(0f, 0f, 3f));
        var runner = f.Runner();
        f.Ready();
        Assert.True(snap.Catch(runner));
        f.Seconds(0.5f);
        Assert.True(ride.isControlling);

        // Moves the ride from z = 0 to 3.2, just past the last point at z = 3.
        ride.Transform.Position = new Vector3(0f, 0f, 3.2f);
        f.Seconds(0.5f);
        Assert.False(ride.isControlling);
        // The ride stands beyond the point for half a second, so a release repeated each frame
        // would push this count above 1.
        Assert.Equal(1, RideFixture.Count(ObjectType.PlugOut));
        // Lifting the ride by 3 tells a cleared joint from a cleared flag: a head still pinned
        // would follow and stay within 1.5 of the joint.
        ride.Transform.Position += new Vector3(0f, 3f, 0f);
        f.Seconds(0.2f);
        Assert.True(Vector3.Distance(snap.jointTransform!.Position, runner.puppetHeadRb!.Position) > 1.5f, "the head is no longer pinned");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_worn_ride_drops_off_the_head_with_gravity_and_a_holding_ride_stays(bool holding)
    {
        using var f = new RideFixture();
        var (ride, snap) = BareRide(f, holding);
        var runner = f.Runner();
        f.Ready();
        var body = ride.vehicleRb!;
        // Measured before the catch, because catching a worn ride moves its body onto the head.
        float gap = Vector3.Distance(snap.jointTransform!.Position, body.Transform.Position);
        Assert.True(snap.Catch(runner));
        if (!holding)
        {
            Assert.Same(runner.puppetHeadRb!.Transform, body.Transform.Parent);
            // The offset runs along the head's own up axis, so the joint point meets the head even
            // when the head is tilted.
            var up = Vector3.Transform(Vector3.UnitY, runner.puppetHeadRb.Rotation);
            Assert.True(Vector3.Distance(runner.puppetHeadRb.Position + up * gap, body.Transform.Position) < 1e-3f);
        }
        f.Seconds(0.2f);
        var before = body.Transform.Position;
        ride.DetachPuppet();
        f.Seconds(0.5f);
        if (holding)
        {
            Assert.True(body.IsKinematic);
            Assert.True(Vector3.Distance(before, body.Transform.Position) < 1e-3f);
        }
        else
        {
            Assert.False(body.IsKinematic);
            Assert.True(body.UseGravity);
            Assert.Same(ride.parentOfRigidbodies, body.Transform.Parent);
            // Half a second of free fall under ordinary gravity covers about 1.2 m, so a drop of
            // 0.5 leaves a wide margin.
            Assert.True(body.Transform.Position.Y < before.Y - 0.5f, "it falls");
        }
    }

    [Fact]
    public void Release_triggers_let_a_carrying_ride_go_and_ignore_the_rest()
    {
        using var f = new RideFixture();
        var (ride, snap) = BareRide(f, holding: true);
        var runner = f.Runner();
        var trigger = new SceneObject("Detach", f.World.Transform).AddComponent<DetachVehicle>();
        // The mask names the layer of the ride's collider. The same call with the ragdoll mask
        // must leave the ride carrying.
        trigger.vehicleLayerMask = LayerMask.FromLayer(Layers.Default);
        var deactivate = new SceneObject("Deactivate", f.World.Transform).AddComponent<VehicleDeactivate>();
        deactivate.vehicle = ride;
        var marked = new SceneObject("Marked", ride.vehicleRb!.Transform) { Tag = "Deactivate" };
        var markedCollider = marked.AddComponent<SphereCollider>();
        deactivate._target = marked.Transform;
        var rideCollider = ride.vehicleRb.SceneObject.AddComponent<SphereCollider>();
        rideCollider.Radius = 0.3f;
        f.Ready();

        // Not carrying: nothing to let go.
        DetachVehicle.ReleaseRideOf(rideCollider, trigger.vehicleLayerMask);
        Assert.Equal(0, RideFixture.Count(ObjectType.PlugOut));

        snap.Catch(runner);
        DetachVehicle.ReleaseRideOf(rideCollider, LayerMask.FromLayer(RagdollLayers.PuppetMaster));
        Assert.True(ride.isControlling);
        DetachVehicle.ReleaseRideOf(rideCollider, trigger.vehicleLayerMask);
        Assert.False(ride.isControlling);

        // A snap point catches once, so it needs a reset before the same runner can ride again for
        // the second trigger.
        snap.ResetSnap();
        snap.Catch(runner);
        // Only the tag changes between the two calls, which shows that the tag decides whether the
        // ride is let go.
        marked.Tag = "Untagged";
        SendEnter(deactivate, markedCollider);
        Assert.True(ride.isControlling);
        marked.Tag = "Deactivate";
        SendEnter(deactivate, markedCollider);
        Assert.False(ride.isControlling);
    }

    /// <summary>
    /// OnTriggerEnter is not public, so reflection calls it, and Invoke still reaches the override
    /// in the derived class. This tests the handler without arranging a physics contact.
    /// </summary>
    private static void SendEnter(Behaviour b, Collider c) =>
        typeof(Behaviour).GetMethod("OnTriggerEnter", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.Invoke(b, [c]);

    [Fact]
    public void A_vanishing_ride_shrinks_away_after_release_and_an_empty_list_keeps_it()
    {
        using var f = new RideFixture();
        var (keep, keepSnap) = BareRide(f, holding: true);
        keep.vanishOnDetach = true;
        var (gone, goneSnap) = BareRide(f, holding: true, x: 3f);
        gone.vanishOnDetach = true;
        // This list is the one difference that matters between the two rides: both are set to
        // vanish, but only this one names something to shrink.
        gone.destroyTransforms.Add(gone.vehicleRb!.Transform);
        var a = f.Runner();
        var b = f.Runner(bot: true, lane: 2);
        f.Ready();
        keepSnap.Catch(a);
        goneSnap.Catch(b);
        keep.DetachPuppet();
        gone.DetachPuppet();
        // At 0.3 s the ride must still exist, since it shrinks before it is destroyed.
        f.Seconds(0.3f);
        Assert.False(gone.IsDestroyed);
        Assert.True(f.Until(() => gone.IsDestroyed, 3f));
        Assert.True(gone.destroyParent!.IsDestroyed);
        // Gives the ride with the empty list a further second in which it could wrongly vanish.
        f.Seconds(1f);
        Assert.False(keep.IsDestroyed);
    }

    /// <summary>A ride with no motion of its own and one snap point at its body.</summary>
    private static (TimingVehicle ride, TimingSnap snap) BareRide(RideFixture f, bool holding, float x = 0f)
    {
        var rideObj = new SceneObject("Bare", f.World.Transform);
        rideObj.Transform.Position = new Vector3(x, 0f, 0f);
        var ride = rideObj.AddComponent<TimingVehicle>();
        var bodyObj = new SceneObject("Body", rideObj.Transform);
        // The body hangs 0.4 above head height and the snap point 0.4 below the body, which puts
        // the snap at head height.
        bodyObj.Transform.LocalPosition = new Vector3(0f, RideKit.HeadHeight + 0.4f, 0f);
        var body = bodyObj.AddComponent<Rigidbody>();
        // Kinematic and without gravity, the body stays where it is put until a worn ride is
        // dropped.
        body.IsKinematic = true;
        body.UseGravity = false;
        var snap = RideKit.Snap<TimingSnap>(bodyObj.Transform, new Vector3(0f, -0.4f, 0f), "Snap", RideKit.Socket);
        // True makes the ride hold the head at the snap point; false makes the runner wear the
        // ride's body.
        snap.shouldKillPuppet = holding;
        ride.vehicleRb = body;
        ride.parentOfRigidbodies = rideObj.Transform;
        ride.shouldChangeTheCamera = false;
        return (ride, snap);
    }
}
