using Trilane.Platform;

namespace Trilane.Game.Tests;

/// <summary>
/// Bots at a wheel, in a real race: they wait for a free snap point, and once the wait is over they go on
/// at once (the wait must not leave the simulated finger up), so each rides its wheel and runs on.
/// </summary>
public class BotRideWaitTests
{
    [Fact]
    public void Every_bot_rides_past_its_wheel_soon_after_the_start_and_presses_again_after_waiting()
    {
        using var race = RaceFixture.AutopilotRace(levelCount: 3);
        race.UntilStartable();
        var level = race.Level;
        var wheels = level.GetComponentsInChildren<TimingDonmeDolap>(includeInactive: true);
        Assert.NotEmpty(wheels);
        float beyond = wheels.Max(RideTiming.CatchZ) + 6f;
        var bots = level.levelBots;
        Assert.Equal(2, bots.Count);
        var rode = new HashSet<TimingBot>();
        race.Host.StepUntil(() =>
        {
            foreach (var b in bots) if (b.charScript is { isInVehicle: true }) rode.Add(b);
            return bots.All(b => b.Position.Z > beyond);
        }, 60 * 30);

        // Before, a bot stood in front of its wheel until its stop-and-go process happened to start again.
        Assert.All(bots, b => Assert.True(b.Position.Z > beyond, $"a bot is still at z {b.Position.Z:F1} before the wheels"));
        Assert.All(bots, b => Assert.Contains(b, rode));
    }
}
