/*
 * Runs whole races on the autopilot to see the flap tutorial inside the real game. The first test
 * starts on the first level with a lift and follows the clock, the hint and the saved flag from
 * catch to release. The second stores that flag before the race and watches every polled frame for
 * a slowdown up to the win.
 */
using Trilane.Platform;

namespace Trilane.Game.Tests;

/// <summary>The flap tutorial in the real game scene: shown on the first winged ride, tapped through, remembered.</summary>
public sealed class FlapTutorialGameTests
{
    /// <summary>
    /// Gives a zero-based level index, or -1 when no entry contains the piece.
    /// </summary>
    private static int FirstLevelWith(string piece) => LevelTable.Entries.ToList().FindIndex(e => e.Contains(piece));

    [Fact]
    public void The_first_winged_ride_slows_the_game_and_shows_the_tap_hint_until_its_ride_is_over_and_is_remembered()
    {
        using var race = RaceFixture.AutopilotRace(FirstLevelWith(FlappyRidePieces.FlapLift));
        var hint = race.Ui.flapTutorialObj!;
        Assert.False(hint.ActiveSelf);
        // Read anew on each poll, since the snap and vehicle change during the race; it is null
        // off a ride and on any other kind of vehicle.
        FlappyLinearVehicle? Lift() => LevelManager.currentLevel?.playerCharScript?.charControlTiming?.currentSnap?.currentVehicle as FlappyLinearVehicle;
        Assert.True(race.Host.StepUntil(() => Lift() is not null, 60 * 60), "the player never rode the lift");
        var lift = Lift()!;
        Assert.True(race.Host.StepUntil(() => hint.ActiveInHierarchy, 60), "the tap hint never showed on the HUD");
        Assert.Equal(FlapTutorial.SlowTimeScale, Time.TimeScale);
        Assert.True(lift.TutorialWaitsForTap);
        // The physics step shrinks with the time scale, which keeps the number of physics steps
        // per rendered frame the same while slowed.
        Assert.True(MathF.Abs(Time.FixedDeltaTime - FlapTutorial.SlowTimeScale * FlapTutorial.StepAtScaleOne) < 1e-6f);
        // The autopilot taps as soon as the hint shows: the clock is back at once, the hint stays for the ride.
        Assert.True(race.Host.StepUntil(() => Time.TimeScale == 1f, 30), "the tap did not give the clock back");
        Assert.Equal(FlapTutorial.StepAtScaleOne, Time.FixedDeltaTime);
        Assert.Equal(1, race.Settings.GetInt(FlapTutorial.SeenKey));
        Assert.True(hint.ActiveSelf);
        Assert.True(race.Host.StepUntil(() => !lift.isControlling, 60 * 10), "the lift never let go");
        Assert.False(hint.ActiveSelf, "the hint outlived the ride");
    }

    [Fact]
    public void A_player_taught_once_flies_the_glider_at_full_speed()
    {
        using var race = new RaceFixture(s =>
        {
            s.SetInt("Level", FirstLevelWith(FlappyRidePieces.Glider));
            s.SetInt(FlapTutorial.SeenKey, 1);
        }, autopilot: true);
        ((Autopilot)race.Host.Engine.Input.FingerOverride!).endScreenDelay = float.PositiveInfinity;
        // Both flags latch inside the poll, because the ride and a slowdown are over by the time
        // the race has an outcome.
        bool rode = false, slowed = false;
        Assert.True(race.Host.StepUntil(() =>
        {
            rode |= LevelManager.currentLevel?.playerCharScript?.charControlTiming?.currentSnap?.currentVehicle is FlappyPlugVehicle;
            slowed |= Time.TimeScale < 1f || race.Ui.flapTutorialObj!.ActiveSelf;
            return race.Outcomes.Count > 0;
        }, 60 * 150));
        Assert.True(rode);
        Assert.False(slowed, "the tutorial ran again");
        Assert.Equal("win", race.Outcomes[0].Result);
    }
}
