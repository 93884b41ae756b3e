/*
 * Takes a race in the full game scene to its win through the pole ride at the level end, and
 * checks the coins, the haptic pulses and the reported outcome. One test places a level end just
 * ahead of the player, crosses its trigger and catches a snap by direct calls; the other leaves
 * the playing to the autopilot. Both step the host under a step limit, so a race that gets stuck
 * fails the test instead of hanging it.
 */
using System.Numerics;
using Trilane.Platform;

namespace Trilane.Game.Tests;

/// <summary>The level end inside the real game scene: the player's pole ride pays into the win screen.</summary>
public sealed class RideWinTests
{
    [Fact]
    public void A_plain_level_won_through_the_pole_ride_shows_200_coins_and_the_plug_in_feel()
    {
        using var f = new RaceFixture();
        f.StartRace();
        var level = f.Level;
        var player = level.playerCharScript!;
        var head = new SceneObject("Head", player.Transform) { Tag = "Head" };
        head.Transform.LocalPosition = new Vector3(0f, 1.6f, 0f);
        player.puppetHeadRb = head.AddComponent<Rigidbody>();
        player.puppetHeadRb.UseGravity = false;
        var end = Templates.Instantiate(LevelEndPieces.Build("LevelEnd", first: false), player.Transform.Position + new Vector3(0f, 0f, 5f), Quaternion.Identity, level.Transform);
        level._currentPlayerTriggerLevelEnd = end.GetComponentInChildren<TimingTriggerLevelEnd>();
        f.Host.Step();
        // Cleared after the set-up, so the exact count of one medium pulse below covers only the
        // crossing and the catch.
        EventLog.Clear();

        level._currentPlayerTriggerLevelEnd!.Cross(player);
        var pole = player.GetCorrespondingLevelEnd()!;
        Assert.Same(level.levelEndPoleDancers[0], pole);
        Assert.True(pole.timingSnaps[0].Catch(player));
        Assert.Equal(1, f.Events(LoggingHaptics.ServiceName, "medium"));
        Assert.False(string.IsNullOrEmpty(f.Ui.plugInFeedbackUI?.Value));

        Assert.True(f.Host.StepUntil(() => f.Game.isWin, 60 * 20), "no win");
        Assert.Equal("200", f.Ui._coinGainedThisLevelTextWin!.Value);
        Assert.True(player.didEnd);
        Assert.Equal(pole.segmentCount, f.Tuning.firstPlaceSegmentCount);
        Assert.True(f.Events(LoggingHaptics.ServiceName, "light") >= 1, "segments light with a light pulse");
        // Running on for four seconds after the win shows that the end is not reported a second
        // time.
        f.Seconds(4f);
        Assert.True(player.didEnd);
        Assert.Single(f.Outcomes);
    }

    [Fact]
    public void The_autopilot_rides_the_first_levels_wheel_and_wins_through_its_pole_ride()
    {
        {
            using var f = new RaceFixture(autopilot: true);
            TimingVehicle? rode = null;
            Assert.True(f.Host.StepUntil(() =>
            {
                // The pattern matches only while the current snap belongs to a wheel, so the last
                // match is kept for after the ride.
                if (LevelManager.currentLevel?.playerCharScript?.charControlTiming?.currentSnap?.currentVehicle is TimingDonmeDolap w) rode = w;
                return f.Outcomes.Count > 0;
            }, 60 * 90), "the first level never ended");
            Assert.NotNull(rode);
            var outcome = f.Outcomes[0];
            Assert.Equal("win", outcome.Result);
            // The cup and the place, and ten a coin for those picked up on the way.
            Assert.InRange(outcome.Collected, 3, 40);
            Assert.Equal(f.Tuning.bumpCupCoinGainCount + f.Tuning.levelEndCoinGainCount1st + outcome.Collected * f.Tuning.coinGainCount, outcome.Coins);
        }
    }
}
