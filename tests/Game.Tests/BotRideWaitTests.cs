using System.Numerics;
using Trilane.Platform;

namespace Trilane.Game.Tests;

/// <summary>
/// Bots at a ride, in a real race: they see nothing of its motion. The ride piece's behaviour changer
/// stops them at the catch point (where a passing snap meets a standing head) and sends them on after
/// its random pause; a bot it lets by runs on. None stands waiting for a snap point beyond that.
/// </summary>
public class BotRideWaitTests
{
    // Every bot-lane ride frozen with no snap point at the near side: a bot that waited for a snap would stand for ever.
    private static void FreezeBotRidesAwayFromTheCatch(LevelScript level)
    {
        foreach (var wheel in level.GetComponentsInChildren<TimingDonmeDolap>(includeInactive: true))
        {
            if (wheel.SceneObject.Name.EndsWith('1')) continue;
            wheel.startTween.Kill();
            wheel.rotateAtStart = false;
            var body = wheel.vehicleRb!.Transform;
            body.Rotation = Mathx.AngleAxis(180f / RidePieces.WheelSnapCount, Vector3.UnitX) * body.Rotation;
        }
        foreach (var swing in level.GetComponentsInChildren<TimingSwing>(includeInactive: true))
        {
            if (swing.SceneObject.Name.EndsWith('1')) continue;
            swing.startTween.Kill();
            swing.vehicleRb!.Transform.LocalRotation = Mathx.Euler(-RidePieces.SwingHalfAngle, 0f, 0f);
        }
    }

    [Theory]
    [InlineData(3, "the wheel")]
    [InlineData(2, "the swing")]
    public void Bots_stand_at_the_ride_for_the_changers_pause_and_never_wait_on_the_rides_motion(int levelCount, string ride)
    {
        using var race = RaceFixture.AutopilotRace(levelCount);
        race.UntilStartable();
        var level = race.Level;
        var rides = level.GetComponentsInChildren<TimingVehicle>(includeInactive: true).Where(r => r.CatchPoint() is not null).ToList();
        Assert.NotEmpty(rides);
        FreezeBotRidesAwayFromTheCatch(level);
        float beyond = rides.Max(r => r.CatchPoint()!.Value.Z) + 1f;
        var changer = level.GetComponentsInChildren<TimingBotBehaviourChanger>(includeInactive: true)
            .Single(c => c.makeItStop && c.newBehaviourType == TimingBotBehaviourType.AlwaysOneInput);
        var bots = level.levelBots;
        Assert.Equal(2, bots.Count);
        var stoppedAt = new Dictionary<TimingBot, float>();
        var wentAt = new Dictionary<TimingBot, float>();
        var pastAt = new Dictionary<TimingBot, float>();
        var rode = new HashSet<TimingBot>();
        float t = 0f;
        race.Host.StepUntil(() =>
        {
            t += 1f / 60f;
            foreach (var b in bots)
            {
                if (b.charScript is { isInVehicle: true }) rode.Add(b);
                if (b._currentTimingBotBehaviourType == TimingBotBehaviourType.AlwaysZeroInput) stoppedAt.TryAdd(b, t);
                if (stoppedAt.ContainsKey(b) && b._currentTimingBotBehaviourType == TimingBotBehaviourType.AlwaysOneInput) wentAt.TryAdd(b, t);
                if ((b.charScript?.puppetHeadRb?.Position.Z ?? 0f) > beyond || b.isOut) pastAt.TryAdd(b, t);
            }
            return bots.All(pastAt.ContainsKey);
        }, 60 * 40);

        Assert.True(stoppedAt.Count > 0, $"the changer before {ride} never stopped a bot");
        foreach (var b in bots)
        {
            Assert.True(pastAt.ContainsKey(b), $"a bot stands before {ride} waiting for a snap point");
            if (!stoppedAt.ContainsKey(b)) continue;
            Assert.True(wentAt.ContainsKey(b), $"a bot was never sent on after its pause before {ride}");
            float pause = wentAt[b] - stoppedAt[b];
            Assert.InRange(pause, changer.stopRandomInterval.X - 0.05f, changer.stopRandomInterval.Y + 0.05f);
            Assert.True(pastAt[b] - wentAt[b] < 4f, $"a bot took {pastAt[b] - wentAt[b]:F1} s from its go to past {ride}");
        }
        // A bot the still ride did not catch on its way down went into the gap and is out of the race, not put back.
        Assert.True(race.Host.StepUntil(() => bots.All(b => b.isOut || rode.Contains(b)), 60 * 5), "a bot that missed the ride is still in the race");
    }
}
