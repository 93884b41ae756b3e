/*
 * Exercises the rides that turn or swing in a bare ride scene: each test builds its ride and often
 * a runner, calls Ready, then catches a snap and watches the vehicle body. The checks compare the
 * body's rotation or the runner's head position before and after some time, and read the ride's
 * own flags for who is in control. Anything that shapes the ride, such as its colour list or a
 * missing release point, is changed before Ready.
 */
using System.Numerics;
using Trilane.Platform;

namespace Trilane.Game.Tests;

/// <summary>The idle wheel, the coloured wheel with its gates, and the swing.</summary>
public sealed class RotatingRideTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_wheel_turns_while_idle_only_when_asked_and_turns_on_a_catch_either_way(bool idle)
    {
        using var f = new RideFixture();
        var wheel = f.Wheel(idle: idle);
        var runner = f.Runner();
        f.Ready();
        var rest = wheel.vehicleRb!.Transform.Rotation;
        f.Seconds(1f);
        // Five degrees in a second separates a real turn from standing still, and the same line
        // proves both cases.
        Assert.Equal(idle, Mathx.Angle(rest, wheel.vehicleRb.Transform.Rotation) > 5f);
        // The turn stays about the wheel's own axle (the world X axis).
        var axle = Vector3.Transform(Vector3.UnitZ, wheel.vehicleRb.Transform.Rotation);
        // A turn about an axle leaves the axle where it is, so the body's local Z must still lie
        // along world X; the absolute value accepts either end.
        Assert.True(MathF.Abs(axle.X) > 0.999f);

        var snap = wheel.timingSnaps.OrderBy(s => Vector3.Distance(s.Transform.Position, runner.Transform.Position)).First();
        Assert.True(snap.Catch(runner));
        Assert.True(wheel.isRotatingWithPlayer);
        Assert.True(f.Until(() => !wheel.isControlling));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_coloured_wheel_gives_every_snap_its_own_colour_with_exactly_one_right_one(int seed)
    {
        using var f = new RideFixture(seed);
        var wheel = f.ColouredWheel(snaps: 4);
        f.Ready();
        var snaps = wheel.timingSnapRightWrongs;
        Assert.Equal(4, snaps.Count);
        Assert.Single(snaps, s => s.isCorrect);
        // Four different materials on four snaps means that no colour is used twice.
        Assert.Equal(4, snaps.Select(s => s.shownMaterial).Distinct().Count());
        // Compared by reference: the right snap, the gate at the start and the renderer must share
        // the very same material, and one that merely has an equal colour would fail.
        Assert.Same(wheel.correctMaterial, snaps.Single(s => s.isCorrect).shownMaterial);
        Assert.Same(wheel.correctMaterial, wheel.startColorChanger!.currentMat);
        Assert.Same(wheel.correctMaterial, snaps.Single(s => s.isCorrect).snapRenderer!.SharedMaterial);
        Assert.All(snaps, s => Assert.Same(wheel, s.timingDonmeDolapColored));
    }

    [Fact]
    public void A_coloured_wheel_with_too_few_colours_switches_off_the_spare_wrong_snaps()
    {
        using var f = new RideFixture();
        var wheel = f.ColouredWheel(snaps: 4);
        // Two colours for four snaps: one goes to the right snap and one to a wrong snap, which
        // leaves two wrong snaps with nothing to show.
        wheel.materialsToSet = [.. RideKit.SnapColours.Take(2)];
        f.Ready();
        var snaps = wheel.timingSnapRightWrongs;
        Assert.Single(snaps, s => s.isCorrect);
        // The two spare snaps are switched off by counting as already used, so DidSnap is true for
        // them though no runner has caught them.
        Assert.Equal(2, snaps.Count(s => s.DidSnap));
        Assert.Equal(2, snaps.Select(s => s.shownMaterial).Where(m => m is not null).Distinct().Count());
    }

    [Fact]
    public void A_wrong_snap_holds_its_runner_half_a_second_then_drops_it_and_the_idle_turn_goes_on()
    {
        using var f = new RideFixture();
        var wheel = f.ColouredWheel(snaps: 4, idle: true);
        var runner = f.Runner();
        f.Ready();
        // Lets the idle turn get going first, so that the hold below has a motion to stop.
        f.Seconds(0.3f);
        var wrong = wheel.timingSnapRightWrongs.First(s => !s.isCorrect);
        Assert.True(wrong.Catch(runner));
        Assert.Same(wrong, wheel.currentActivatedSnap);
        Assert.False(wheel.isRotatingWithPlayer);
        // The pose at the catch serves both checks: the wheel must stay at it during the hold and
        // move away from it afterwards.
        var held = wheel.vehicleRb!.Transform.Rotation;
        // 0.4 s is still inside the half second hold, and the 0.2 s further on makes 0.6 s, just
        // past it.
        f.Seconds(0.4f);
        Assert.True(wheel.isControlling);
        Assert.True(Mathx.Angle(held, wheel.vehicleRb.Transform.Rotation) < 0.01f, "the idle turn waits");
        f.Seconds(0.2f);
        Assert.False(wheel.isControlling);
        Assert.Null(wheel.currentActivatedSnap);
        Assert.False(runner.isInVehicle);
        Assert.Equal(1, RideFixture.Count(ObjectType.PlugOut));
        f.Seconds(0.5f);
        Assert.True(Mathx.Angle(held, wheel.vehicleRb.Transform.Rotation) > 2f, "the idle turn resumes");
    }

    [Fact]
    public void The_right_snap_carries_like_a_plain_wheel()
    {
        using var f = new RideFixture();
        var wheel = f.ColouredWheel(snaps: 4, idle: false);
        var runner = f.Runner();
        f.Ready();
        var right = wheel.timingSnapRightWrongs.Single(s => s.isCorrect);
        // Catch is not called here; the ride has to begin from the head being put on the snap.
        f.PutHeadOn(runner, right);
        Assert.True(wheel.isRotatingWithPlayer);
        f.Seconds(1f);
        // Still carrying after a full second, twice as long as a wrong snap holds its runner.
        Assert.True(wheel.isControlling);
        Assert.True(f.Until(() => !wheel.isControlling));
    }

    [Fact]
    public void A_colour_gate_paints_each_runner_once_and_a_normaliser_paints_white()
    {
        using var f = new RideFixture();
        var wheel = f.ColouredWheel();
        var normaliser = RidePieces.ColourGate(wheel.Transform, new Vector3(0f, 0f, 8f), normaliser: true);
        var runner = f.Runner();
        f.Ready();
        var gate = wheel.startColorChanger!;
        Assert.Same(wheel, gate.currentColoredDonmeDolap);

        gate.Paint(runner);
        Assert.Equal(wheel.correctMaterial!.Color, RideFixture.Shirt(runner));
        // Black serves as a marker: if the gate painted the same runner again, the shirt would
        // turn back to the right colour.
        runner.ChangeMaterialColor(Color.Black);
        gate.Paint(runner);
        Assert.Equal(Color.Black, RideFixture.Shirt(runner));

        // Through the trigger: the hip on the runner layer is what the gate sees.
        runner.hipRb!.Position = normaliser.Transform.Position + new Vector3(0f, 1f, 0f);
        f.Host.Step(2);
        Assert.Equal(Color.White, RideFixture.Shirt(runner));
        // The normaliser lists the runner once, although two steps were run with the hip inside
        // it.
        Assert.Single(normaliser.activatedChars);
    }

    [Fact]
    public void A_swing_carries_to_its_first_release_point_when_the_second_is_absent_and_pauses_there()
    {
        using var f = new RideFixture();
        var swing = RidePieces.BuildSwing(f.World.Transform, Vector3.Zero, 1, startSwing: false);
        // With no second release point, the first is the only place left to let the runner go.
        swing.fireTransform2 = null;
        var runner = f.Runner();
        f.Ready();
        var snap = swing.timingSnaps[0];
        Assert.True(snap.Catch(runner));
        Assert.True(f.Until(() => !swing.isControlling));
        Assert.True(Vector3.Distance(runner.puppetHeadRb!.Position, swing.fireTransform1!.Position) < swing.releaseRadius + 0.1f);
        // Taken right at the release; two seconds later the swing must still hang at this angle,
        // so it neither swings on nor falls back.
        var paused = swing.vehicleRb!.Transform.Rotation;
        f.Seconds(2f);
        Assert.True(Mathx.Angle(paused, swing.vehicleRb.Transform.Rotation) < 0.01f);
    }

    [Fact]
    public void A_swing_with_a_start_phase_sways_near_its_rest_pose_until_its_first_rider()
    {
        using var f = new RideFixture();
        var swing = RidePieces.BuildSwing(f.World.Transform, Vector3.Zero, 1, startSwing: true);
        var runner = f.Runner();
        f.Ready();
        float maxSway = 0f;
        var rest = swing.vehicleRb!.Transform.Rotation;
        for (int i = 0; i < 180; i++)
        {
            f.Host.Step();
            maxSway = MathF.Max(maxSway, Mathx.Angle(rest, swing.vehicleRb.Transform.Rotation));
        }
        // The lower bound proves that it sways at all, and the upper one that it keeps to its
        // start angle, with half a degree of slack.
        Assert.InRange(maxSway, 8f, swing.startEuler.X + 0.5f);
        // The start phase has no end of its own within these 180 steps; the catch below ends it at
        // once.
        Assert.True(swing.isBeforeVectorStartingOne);

        Assert.True(swing.timingSnaps[0].Catch(runner));
        Assert.False(swing.isBeforeVectorStartingOne);
        Assert.True(f.Until(() => !swing.isControlling));
        Assert.True(runner.puppetHeadRb!.Position.Z > 1.5f, "carried to the far side");
    }
}
