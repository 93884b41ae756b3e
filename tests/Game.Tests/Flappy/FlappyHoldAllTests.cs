namespace Trilane.Game.Tests;

/// <summary>Holding the finger all race does not get a runner over the winged rides or the growing wheel.</summary>
public sealed class FlappyHoldAllTests
{
    public static TheoryData<string> Pieces => new() { FlappyRidePieces.FlapLift, FlappyRidePieces.Glider, FlappyRidePieces.GrowWheel };

    [Theory]
    [MemberData(nameof(Pieces))]
    public void A_runner_that_never_lets_go_does_not_win_the_level_of_the_piece(string piece)
    {
        int level = LevelTable.Entries.ToList().FindIndex(e => e.Contains(piece));
        using var race = RaceFixture.AutopilotRace(level);
        var pilot = (Autopilot)race.Host.Engine.Input.FingerOverride!;
        pilot.holdAll = true;
        // Stuck on the lift, fallen and restarted, or beaten: anything but a win (a trail level shows its offer first).
        race.Host.StepUntil(() => race.Outcomes.Count > 0 || race.Ui.LastShownState == UIManager.UIState.TrailRewarded, 60 * 90);
        bool won = race.Outcomes.Count > 0 ? race.Outcomes[0].Result == "win" : race.Ui.LastShownState == UIManager.UIState.TrailRewarded;
        Assert.False(won, $"holding all race won level {level + 1}");
    }
}
