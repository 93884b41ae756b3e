/*
 * Plays real levels from the level table, each being the first to contain a given ride piece. The
 * autopilot steers, and a level passes when the player was seen on a ride of the expected type and
 * then won without a restart. The piece lists also decide how early in the table each piece must
 * turn up.
 */
namespace Trilane.Game.Tests;

/// <summary>The levels that bring each moving-ride piece: the autopilot rides it and wins through the finger alone.</summary>
public sealed class MovingRideLevelTests
{
    /// <summary>
    /// Gives a zero-based index, or -1 when no entry has the piece, which fails the range check
    /// below.
    /// </summary>
    private static int FirstLevelWith(string piece) => LevelTable.Entries.ToList().FindIndex(e => e.Contains(piece));

    [Fact]
    public void The_moving_ride_pieces_come_among_the_first_fifteen_levels()
    {
        foreach (var (key, _) in MovingRidePieces.All.Concat(FlappyRidePieces.All))
            Assert.InRange(FirstLevelWith(key), 0, 14);
    }

    public static TheoryData<string, Type> Pieces => new()
    {
        { MovingRidePieces.Slider, typeof(TimingLinear) },
        { MovingRidePieces.TipSlider, typeof(LinearAndRotateVehicle) },
        { MovingRidePieces.Path, typeof(TimingPathVehicle) },
        { MovingRidePieces.PathRotate, typeof(TimingPathVehicleWithRotate) },
        { MovingRidePieces.LoopPath, typeof(LoopPathVehicle) },
        { FlappyRidePieces.FlapLift, typeof(FlappyLinearVehicle) },
        { FlappyRidePieces.Glider, typeof(FlappyPlugVehicle) },
        { FlappyRidePieces.GrowWheel, typeof(WheelResizeVehicle) },
    };

    [Theory]
    [MemberData(nameof(Pieces))]
    public void The_autopilot_rides_the_piece_and_wins_its_level(string piece, Type ride)
    {
        int level = FirstLevelWith(piece);
        using var race = RaceFixture.AutopilotRace(level);
        bool rode = false;
        Assert.True(race.Host.StepUntil(() =>
        {
            // Remembers a ride seen in any frame, since the player has left it long before the
            // race ends. Types are compared exactly, so a derived vehicle does not pass for its
            // base.
            rode |= LevelManager.currentLevel?.playerCharScript?.charControlTiming?.currentSnap?.currentVehicle is { } v && v.GetType() == ride;
            // A trail level's win shows its trail offer before the outcome.
            return race.Outcomes.Count > 0 || race.Ui.LastShownState == UIManager.UIState.TrailRewarded;
        }, 60 * 150), $"level {level + 1} was not finished");
        Assert.True(rode, $"the player never rode the {ride.Name}");
        // When the trail offer stopped the wait there is no outcome yet, so first place at the
        // finish is taken as the win.
        if (race.Outcomes.Count > 0) Assert.Equal("win", race.Outcomes[0].Result);
        else Assert.Equal(1, race.Level.playerCharScript!.finishPlace);
        Assert.Equal(0, ((Autopilot)race.Host.Engine.Input.FingerOverride!).restarts);
    }
}
