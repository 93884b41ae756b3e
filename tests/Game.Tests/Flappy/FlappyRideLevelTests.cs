/*
 * Finds the first level that contains each winged piece and lets the autopilot play it to the end,
 * requiring a win with no restart and a ride on the expected vehicle.
 */
namespace Trilane.Game.Tests;

/// <summary>The levels that bring the winged rides and the growing wheel: the autopilot rides each and wins.</summary>
public sealed class FlappyRideLevelTests
{
    private static int FirstLevelWith(string piece) => LevelTable.Entries.ToList().FindIndex(e => e.Contains(piece));

    public static TheoryData<string, Type> Pieces => new()
    {
        { FlappyRidePieces.FlapLift, typeof(FlappyLinearVehicle) },
        { FlappyRidePieces.Glider, typeof(FlappyPlugVehicle) },
    };

    [Theory]
    [MemberData(nameof(Pieces))]
    public void The_autopilot_rides_the_piece_and_wins_its_level(string piece, Type ride)
    {
        int level = FirstLevelWith(piece);
        // Also catches the -1 of a piece that is in no level.
        Assert.InRange(level, 0, 14);
        using var race = RaceFixture.AutopilotRace(level);
        bool rode = false;
        Assert.True(race.Host.StepUntil(() =>
        {
            // Compares the exact type, so a derived vehicle would not count; the flag latches
            // because the ride ends long before the race does.
            rode |= LevelManager.currentLevel?.playerCharScript?.charControlTiming?.currentSnap?.currentVehicle is { } v && v.GetType() == ride;
            return race.Outcomes.Count > 0;
        }, 60 * 150), $"level {level + 1} was not finished");
        Assert.True(rode, $"the player never rode the {ride.Name}");
        Assert.Equal("win", race.Outcomes[0].Result);
        Assert.Equal(0, ((Autopilot)race.Host.Engine.Input.FingerOverride!).restarts);
    }
}
