using System.Numerics;
using Trilane.Platform;

namespace Trilane.Game.Tests;

/// <summary>
/// Each ride family knows where it catches and where its snaps are going (the autopilot times its
/// runs by it), and the rides are tuned so that holding the finger all race is no way to win.
/// </summary>
public class RideTimingTests
{
    [Theory]
    [InlineData(0, "wheel")]
    [InlineData(2, "swing")]
    [InlineData(4, "colour wheel")]
    public void A_rides_prediction_of_its_snaps_is_where_they_are_a_moment_later(int levelCount, string ride)
    {
        using var race = new RaceFixture(s => s.SetInt("Level", levelCount));
        race.StartRace();
        // The pole rides have their own test (PoleRideTests).
        var rides = race.Level.GetComponentsInChildren<TimingVehicle>(includeInactive: true).Where(r => r.CatchPoint() is not null && r is not PoleDancer).ToList();
        Assert.Equal(3, rides.Count);
        // Past any random start delay: the rides are in their steady motion.
        race.Seconds(4f);
        foreach (var seconds in new[] { 0.4f, 1.3f })
        {
            var predicted = rides.SelectMany(r => r.timingSnaps.Select(s => (s, at: r.PredictSnapPosition(s, seconds)))).ToList();
            race.Seconds(seconds);
            foreach (var (snap, at) in predicted)
                Assert.True(Vector3.Distance(at, snap.Transform.Position) < 0.25f,
                    $"{ride}: {snap.SceneObject.Name} predicted {seconds} s ahead at {at}, found at {snap.Transform.Position}");
        }
        // The catch point is on the lane, at head height, just short of the gap.
        foreach (var r in rides)
        {
            var c = r.CatchPoint()!.Value;
            Assert.InRange(c.Y - r.Transform.Position.Y, RideKit.HeadHeight - 0.05f, RideKit.HeadHeight + 0.05f);
            Assert.InRange(c.X - r.Transform.Position.X, -0.01f, 0.01f);
        }
    }

    [Theory]
    [InlineData(0, "wheel")]
    [InlineData(2, "swing")]
    [InlineData(4, "colour wheel")]
    public void Holding_the_finger_all_race_falls_at_the_ride_on_some_seeds(int levelCount, string ride)
    {
        var results = new List<string>();
        foreach (var seed in Enumerable.Range(1, 8))
        {
            if (results.Contains("restart")) break;
            using (var race = new RaceFixture(s => s.SetInt("Level", levelCount), seed, autopilot: true))
            {
                ((Autopilot)race.Host.Engine.Input.FingerOverride!).holdAll = true;
                Assert.True(race.Host.StepUntil(() => race.Outcomes.Count > 0, 60 * 60), $"{ride}, seed {seed}: the level never ended");
                results.Add(race.Outcomes[0].Result);
            }
        }
        Assert.Contains("restart", results);
    }
}
