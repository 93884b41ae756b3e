/*
 * Plays the first level in a full race and makes the runner miss its wheel ride, then follows the
 * fall to the restart. One test drives the finger by hand and taps the HUD button; the other
 * leaves both to the autopilot. Each keeps a reference to the first level, because the replay is
 * told apart by being a new level object while LevelCount stays 0.
 */
using System.Numerics;
using Trilane.Platform;

namespace Trilane.Game.Tests;

/// <summary>
/// A missed ride costs the race: nobody is put back on the track. The player falls with the fog
/// following and gets out only through the HUD's restart button, which replays the same level.
/// </summary>
public class FallAndRestartTests
{
    // The first level's wheel on the player's lane, with its snaps switched off: the ride is missed.
    private static void MissTheWheel(RaceFixture race)
    {
        var wheel = race.Level.GetComponentsInChildren<TimingDonmeDolap>(includeInactive: true).Single(w => w.SceneObject.Name == "WheelRide1");
        // Each snap is switched off and also marked as having snapped, so neither state leaves it
        // open for a catch.
        foreach (var s in wheel.timingSnaps) { s.DeactivateSnap(); s.DidSnap = true; }
    }

    [Fact]
    public void A_player_who_misses_the_ride_keeps_falling_under_the_fog_and_the_restart_button_replays_the_level()
    {
        using var race = new RaceFixture();
        race.StartRace();
        var firstLevel = race.Level;
        MissTheWheel(race);
        var player = firstLevel.playerCharScript!;
        var rb = player.charControllerRb!;
        // The finger stays down until the runner is below -8, as holding is what carries it into
        // the gap.
        race.Host.Press();
        Assert.True(race.Host.StepUntil(() => rb.Position.Y < -8f, 60 * 20), "the held runner never fell into the gap");
        race.Host.Release();
        var lowest = rb.Position.Y;
        race.Host.StepSeconds(1f);
        Assert.True(rb.Position.Y < lowest - 5f, "the player is not put back: it keeps falling");
        var ground = race.Game._groundMat!;
        var h = firstLevel.playerThirdPerson!.playerTransform!.Position.Y;
        // The fog start is tied to the player's height: at height -20 it must be -22.73, compared
        // to one decimal.
        Assert.Equal(h - 2.73f, ground.GetFloat(PlayerThirdPerson.FogStartProperty), 1);
        Assert.Empty(race.Outcomes);

        var reset = race.Ui.resetButton!;
        Assert.True(reset.ActiveInHierarchy, "the in-race restart is on the HUD");
        // The tap goes through the screen point of the button, so the HUD's own hit testing is
        // covered as well.
        race.Host.Tap(RaceFixture.ScreenPointOf(reset.Transform));
        race.Host.Step();
        Assert.Equal("restart", Assert.Single(race.Outcomes).Result);
        Assert.Equal(1, race.Outcomes[0].Level);
        Assert.True(race.Host.StepUntil(() => race.Game.startable, 60 * 10), "the level was not built again");
        Assert.NotSame(firstLevel, race.Level);
        // LevelCount counts from zero while the outcome's Level counts from one, so 0 here and 1
        // above mean the same level.
        Assert.Equal(0, LevelManager.LevelCount);
        var again = race.Level.playerCharScript!.charControllerRb!.Position;
        Assert.InRange(again.Y, -0.2f, 0.5f);
        Assert.True(again.Z < 3f, $"the replayed level starts at its start, not at z {again.Z:F1}");
    }

    [Fact]
    public void The_autopilot_taps_restart_when_it_has_fallen_and_plays_the_level_again()
    {
        {
            using var race = new RaceFixture(autopilot: true);
            var pilot = (Autopilot)race.Host.Engine.Input.FingerOverride!;
            pilot.holdAll = true;
            race.UntilStartable();
            var firstLevel = race.Level;
            MissTheWheel(race);
            Assert.True(race.Host.StepUntil(() => race.Outcomes.Count > 0, 60 * 40), "the fallen autopilot never restarted");
            Assert.Equal("restart", race.Outcomes[0].Result);
            Assert.Equal(1, pilot.restarts);
            // CanPlay alone could still be true for the old level, so the level object must have
            // changed as well.
            Assert.True(race.Host.StepUntil(() => !ReferenceEquals(firstLevel, race.Level) && GameManager.CanPlay, 60 * 15), "the replay never started");
            Assert.Equal(0, LevelManager.LevelCount);
        }
    }
}
