using Trilane.Platform;

namespace Trilane.Demos.Tests;

/// <summary>The authored pieces end to end with three ragdoll runners driving themselves.</summary>
public sealed class RideDemoStageTests
{
    [Fact]
    public void Three_ragdoll_runners_ride_every_piece_finish_one_two_three_and_win_once_on_their_poles()
    {
        using var host = new HeadlessHost(new EngineOptions { Seed = 11 });
        var stage = RideDemoStage.Build();
        var carried = new HashSet<(int lane, TimingVehicle ride)>();
        var hung = new HashSet<int>();
        for (int i = 0; i < 60 * 90 && stage.Runners.Any(r => !r.Body.didEnd); i++)
        {
            host.Step();
            foreach (var r in stage.Runners)
            {
                var lane = r.Body.charControl!.lane;
                if (r.Body.charControl.currentSnap?.currentVehicle is { } v)
                {
                    carried.Add((lane, v));
                    // Held by the head: the head sits on the snap point while the body hangs below it.
                    if (r.Body.puppetHeadRb!.Position.Y > r.Body.hipRb!.Position.Y + 0.2f) hung.Add(lane);
                }
            }
        }
        host.Step(120);
        string Report() => string.Join("; ", stage.Runners.Select(r => $"lane {r.Body.charControl!.lane}: place {r.Body.finishPlace}, won {r.Body.didEnd}, rides {carried.Count(c => c.lane == r.Body.charControl.lane)}"));

        Assert.True(stage.Runners.All(r => r.Body.didEnd), Report());
        Assert.Equal([1, 2, 3], stage.Runners.Select(r => r.Body.finishPlace).Order());
        Assert.Equal(stage.Finish.activatedChars.Select(r => r.finishPlace), [1, 2, 3]);
        foreach (var r in stage.Runners)
        {
            var lane = r.Body.charControl!.lane;
            var rides = carried.Where(c => c.lane == lane).Select(c => c.ride).ToList();
            // Every ride piece plus the lane's own pole ride, each on the runner's own lane.
            Assert.True(rides.Count(x => x is not LevelEndPoleDancer) >= 3, Report());
            Assert.Contains(r.Body.GetCorrespondingLevelEnd(), rides);
            Assert.All(rides, x => Assert.Equal(RideKit.LaneX(lane), x.Transform.Position.X, 2));
        }
        Assert.Equal([1, 2, 3], hung.Order());
        Assert.Equal(stage.Tuning.bumpCupCoinGainCount + stage.Tuning.levelEndCoinGainCount1st, stage.Level.playerThirdPerson!.thisLevelCoin);
    }
}
