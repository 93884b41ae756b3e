/*
 * Steps a pole through its ride and checks the order of its states: swaying in place, controlling
 * a caught runner, arriving at the far end, letting go. The timing tests build one pole in a
 * RideFixture, where Ready is called once the pole and any runner exist and Catch is called
 * directly. The last two tests load the first level that holds a pole, one to compare predicted
 * grips with real ones, the other to let the autopilot make the catch itself. Progress is read
 * from the pole's own flags and its vehicle body.
 */
using System.Numerics;
using Trilane.Platform;

namespace Trilane.Game.Tests;

/// <summary>The swaying pole ride: the catch waits for the sway, the carrying move, the release.</summary>
public sealed class PoleRideTests
{
    /// <summary>
    /// Wrapping to the half-turn range makes a backward lean read as, say, -20 instead of 340, so
    /// the minimum and maximum of a sway can be compared with plus and minus Lean.
    /// </summary>
    private static float Lean(PoleDancer pole) => Mathx.WrapAngle180(pole.vehicleRb!.Transform.LocalEulerAngles.X);

    [Fact]
    public void Before_a_catch_the_pole_sways_between_its_two_leans_without_moving()
    {
        using var f = new RideFixture();
        var pole = PolePieces.BuildPole(f.World.Transform, Vector3.Zero, 1);
        f.Ready();
        var foot = pole.vehicleRb!.Position;
        float least = 0f, most = 0f;
        // 240 steps have to cover both extremes of the sway. The extremes start at 0, so a pole
        // that never leaned to one side would fail that side's check.
        for (int i = 0; i < 60 * 4; i++)
        {
            f.Host.Step();
            least = MathF.Min(least, Lean(pole));
            most = MathF.Max(most, Lean(pole));
        }
        Assert.Equal(-PolePieces.Lean, least, 1.0);
        Assert.Equal(PolePieces.Lean, most, 1.0);
        // The position is compared without a tolerance: swaying may turn the body but may not
        // shift it at all.
        Assert.Equal(foot, pole.vehicleRb.Position);
        Assert.True(pole.isStartSequenceActive);
    }

    [Fact]
    public void A_catch_mid_sway_starts_the_carrying_move_when_that_sway_completes_and_after_the_start_delay()
    {
        using var f = new RideFixture();
        var pole = PolePieces.BuildPole(f.World.Transform, Vector3.Zero, 1);
        var runner = f.Runner();
        f.Ready();
        var control = runner.charControlTiming!;
        // Half-way through the first sway.
        f.Seconds(pole.startSequenceDelay + pole.startSequenceDuration * 0.5f);
        // The middle of a sway is near upright, which proves that the catch below lands between
        // the two leans and not at an end, where the wait could not be seen.
        Assert.InRange(Lean(pole), -10f, 10f);
        Assert.True(pole.timingSnaps[0].Catch(runner));
        Assert.True(pole.isControlling);
        // The catch takes the runner's lane constraint away at once, even though the pole has not
        // begun to carry it.
        Assert.False(control.isConstraintActive);
        var foot = pole.vehicleRb!.Position;
        // The sway goes on to its end before anything else happens.
        Assert.True(f.Until(() => !pole.isStartSequenceActive, 2f));
        // The sway under way ends at the positive lean, and the foot is still where it was at the
        // catch.
        Assert.Equal(PolePieces.Lean, Lean(pole), 1.0);
        Assert.Equal(foot, pole.vehicleRb.Position);
        // The first move waits its start delay.
        f.Seconds(pole.startDelay - 0.05f);
        Assert.Equal(foot, pole.vehicleRb.Position);
        // The two waits straddle the start delay: 0.05 s before it the foot is still in place, and
        // 0.2 s after it the foot must have moved by more than 0.01 along Z.
        f.Seconds(0.25f);
        Assert.True(pole.vehicleRb.Position.Z > foot.Z + 0.01f, "the carrying move did not start after its delay");
        // One carrying turn goes with it, then the pole stops turning.
        var end = foot + PolePieces.Slide;
        Assert.True(f.Until(() => pole.isAtFarEnd, 5f));
        Assert.Equal(end.Z, pole.vehicleRb.Position.Z, 2);
        // The attitude is stored on arrival and compared 2 s later, so a second carrying turn or a
        // resumed sway would show up as an angle of 0.5 degrees or more.
        var attitude = pole.vehicleRb.Rotation;
        f.Seconds(2f);
        Assert.True(Mathx.Angle(attitude, pole.vehicleRb.Rotation) < 0.5f, "the pole kept turning after its carry");
        Assert.Equal(end.Z, pole.vehicleRb.Position.Z, 2);
    }

    [Fact]
    public void The_rider_gets_its_lane_constraint_back_at_the_far_end_and_is_let_go_end_delay_later()
    {
        using var f = new RideFixture();
        var pole = PolePieces.BuildPole(f.World.Transform, Vector3.Zero, 1);
        var runner = f.Runner();
        f.Ready();
        var control = runner.charControlTiming!;
        Assert.True(pole.timingSnaps[0].Catch(runner));
        Assert.True(f.Until(() => pole.isAtFarEnd, 10f));
        // Arrival is the zero point for the end delay. The constraint is already back at this
        // moment while the pole still controls the rider, so the two are given up separately.
        float back = Time.GameTime;
        Assert.True(control.isConstraintActive);
        Assert.True(pole.isControlling, "the rider is still held when the constraint comes back");
        Assert.True(f.Until(() => !pole.isControlling, 3f));
        // The measured time comes from polling step by step, hence the tolerance of 0.05 s.
        Assert.Equal(pole.endDelay, Time.GameTime - back, 0.05);
        Assert.False(runner.isInVehicle);
        Assert.Equal(1, RideFixture.Count(ObjectType.PlugOut));
    }

    [Fact]
    public void A_poles_prediction_of_its_grip_is_where_it_is_a_moment_later_and_it_catches_at_its_nearest_lean()
    {
        int level = LevelTable.Entries.ToList().FindIndex(e => e.Contains(PolePieces.Pole));
        using var race = new RaceFixture(s => s.SetInt("Level", level));
        race.StartRace();
        var poles = race.Level.GetComponentsInChildren<PoleDancer>().ToList();
        Assert.Equal(3, poles.Count);
        race.Seconds(1f);
        foreach (var seconds in new[] { 0.3f, 0.9f, 2.2f })
        {
            // ToList makes the predictions now, before time moves on. Left as a lazy query they
            // would be worked out after the wait and compared with the wrong moment.
            var predicted = poles.Select(p => (p, at: p.PredictSnapPosition(p.timingSnaps[0], seconds))).ToList();
            // The waits add up: predictions are made about 1.0, 1.3 and 2.2 s after the race
            // start, so they begin from different points of the sway.
            race.Seconds(seconds);
            foreach (var (p, at) in predicted)
                Assert.True(Vector3.Distance(at, p.timingSnaps[0].Transform.Position) < 0.2f, $"{p.Name}: predicted {seconds} s ahead at {at}, found at {p.timingSnaps[0].Transform.Position}");
        }
        foreach (var p in poles)
        {
            var c = p.CatchPoint()!.Value;
            // The catch point may not drift sideways from the pole, or the runner would be drawn
            // out of its lane.
            Assert.InRange(c.X - p.Transform.Position.X, -0.01f, 0.01f);
            // Over the near road, just short of the gap, within reach of a standing runner's head.
            Assert.InRange(p.Transform.InverseTransformPoint(c).Z, PolePieces.GapStart - PolePieces.FootZ - 1.2f, PolePieces.GapStart - PolePieces.FootZ);
            Assert.InRange(c.Y - p.Transform.Position.Y, RideKit.HeadHeight - 0.1f, RideKit.HeadHeight + 0.3f);
        }
    }

    [Fact]
    public void The_autopilot_rides_a_pole_across_the_gap_on_the_real_track()
    {
        int level = LevelTable.Entries.ToList().FindIndex(e => e.Contains(PolePieces.Pole));
        using var race = new RaceFixture(s => s.SetInt("Level", level), autopilot: true);
        PoleDancer? rode = null;
        Assert.True(race.Host.StepUntil(() =>
        {
            // The last pole seen is kept because the snap and its vehicle are read live and need
            // not still be set when the race ends.
            if (LevelManager.currentLevel?.playerCharScript?.charControlTiming?.currentSnap?.currentVehicle is PoleDancer p) rode = p;
            return race.Outcomes.Count > 0;
        }, 60 * 150), "the level was not finished");
        Assert.NotNull(rode);
        Assert.Equal("win", race.Outcomes[0].Result);
    }
}
