/*
 * Finds levels by content instead of by number, then steps full races headlessly until an outcome
 * is recorded. FirstLevelWith turns a piece key into a table index, which goes into the saved
 * "Level" setting before the race is built. The outcome list serves both as the stop condition and
 * as the result that is checked.
 */
using Trilane.Platform;

namespace Trilane.Game.Tests;

/// <summary>The autopilot wins the levels that bring each hazard piece, playing through the finger alone.</summary>
public sealed class HazardLevelTests
{
    /// <summary>The first table entry that holds <paramref name="piece"/>.</summary>
    private static int FirstLevelWith(string piece) => LevelTable.Entries.ToList().FindIndex(e => e.Contains(piece));

    [Fact]
    public void The_hazard_pieces_come_among_the_first_fifteen_levels()
    {
        // FindIndex gives -1 for a piece that no level holds, so the lower bound of 0 also catches
        // a missing piece.
        foreach (var key in PieceKeys)
            Assert.InRange(FirstLevelWith(key), 0, 14);
    }

    private static readonly string[] PieceKeys = [HazardPieces.Hazard, MoverPieces.Movers, BridgePieces.Bridge, PolePieces.Pole];
    public static TheoryData<string> Pieces => new(PieceKeys);

    [Theory]
    [MemberData(nameof(Pieces))]
    public void The_autopilot_wins_the_first_level_with_each_hazard_piece(string piece)
    {
        int level = FirstLevelWith(piece);
        // The end screens are taken as a player would (a trail level's offer is skipped).
        using var race = new RaceFixture(s => s.SetInt("Level", level), autopilot: true);
        // The limit is 9000 steps. The message adds 1 because the index counts from zero.
        Assert.True(race.Host.StepUntil(() => race.Outcomes.Count > 0, 60 * 150), $"level {level + 1} with {piece} was not finished");
        Assert.Equal("win", race.Outcomes[0].Result);
        // The cast holds only because the fixture was built with autopilot: true. Zero restarts
        // means the win came on the first attempt.
        Assert.Equal(0, ((Autopilot)race.Host.Engine.Input.FingerOverride!).restarts);
    }

    [Fact]
    public void The_autopilot_jumps_the_gap_takes_a_boost_and_wins_the_hazard_level()
    {
        int level = FirstLevelWith(HazardPieces.Hazard);
        using var race = RaceFixture.AutopilotRace(level);
        bool jumped = false, boosted = false;
        Assert.True(race.Host.StepUntil(() =>
        {
            var p = LevelManager.currentLevel?.playerCharScript;
            // The flag describes a single step, so it is gathered with |= on each poll; reading it
            // after the race would miss the jump.
            jumped |= p?.characterThirdPerson?.JumpedThisStep ?? false;
            boosted |= p is not null && p.GetAnimSpeed() > 1.2f;
            return race.Outcomes.Count > 0;
        }, 60 * 120), $"level {level + 1} was not finished");
        Assert.Equal("win", race.Outcomes[0].Result);
        Assert.True(jumped, "the player never jumped the gap");
        Assert.True(boosted, "the player never took a speed pick-up");
    }
}
