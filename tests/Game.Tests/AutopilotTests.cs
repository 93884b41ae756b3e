using Trilane.Platform;

namespace Trilane.Game.Tests;

/// <summary>The autopilot plays real levels through the finger alone: start tap, hold and wait at the rides, the end screen (the first level's wheel has its own test).</summary>
public class AutopilotTests
{
    [Theory]
    [InlineData(2, "the swing")]
    [InlineData(4, "the colour wheel")]
    public void The_autopilot_rides_across_and_finishes_the_level_in_the_top_two(int level, string ride)
    {
        {
            using var race = new RaceFixture(s => s.SetInt("Level", level), seed: 1, autopilot: true);
            var pilot = race.Host.Engine.Input.FingerOverride as Autopilot;
            Assert.NotNull(pilot);
            var rode = false;
            Assert.True(race.Host.StepUntil(() =>
            {
                rode |= LevelManager.currentLevel?.playerCharScript is { isInVehicle: true, currentVehicle: not LevelEndPoleDancer };
                return race.Outcomes.Count > 0;
            }, 60 * 90), $"level {level + 1} with {ride} was not finished");
            var outcome = race.Outcomes[0];
            Assert.True(rode, $"the player never rode {ride}");
            Assert.Equal("win", outcome.Result);
            Assert.InRange(outcome.Place, 1, 2);
            // The end screen is taken and the next level begins.
            Assert.True(race.Host.StepUntil(() => LevelManager.LevelCount == level + 1 && race.Game.startable, 60 * 20), "the next level did not come");
        }
    }
}
