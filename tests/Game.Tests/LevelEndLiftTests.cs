/*
 * Runs whole bonus levels under the autopilot and judges the lift vehicles at the level's end by
 * their own state. Each test starts its own race and steps the host until a lift carries a rider
 * of the wanted kind, either the player or a bot. It then steps on and compares the lit marks, the
 * coin bonus count and the race outcome. The lift must have been caught first, since its rider is
 * read from the lift itself.
 */
using Trilane.Platform;

namespace Trilane.Game.Tests;

/// <summary>The bonus lift end (level count 9, the second bonus level), ridden by the autopilot in the real game scene.</summary>
public sealed class LevelEndLiftTests
{
    private const int LiftLevel = 9;

    /// <summary>
    /// Looks the lifts up afresh on each call, inactive ones included, and gives an empty array
    /// while there is no level or level end, so it can be polled from the race's first frame.
    /// </summary>
    private static LevelEndVehicle[] Lifts(RaceFixture race) =>
        LevelManager.currentLevel?.levelEnd?.SceneObject.GetComponentsInChildren<LevelEndVehicle>(includeInactive: true) ?? [];

    /// <summary>
    /// A lift without a rider never matches, because a null isBot equals neither true nor false.
    /// The limit counts frames: 60 * 60 gives 3600.
    /// </summary>
    private static LevelEndVehicle RiddenBy(RaceFixture race, bool bot, int frames = 60 * 60)
    {
        LevelEndVehicle? ridden = null;
        Assert.True(race.Host.StepUntil(() => (ridden = Lifts(race).FirstOrDefault(l => l.isControlling && l.currentCharScript?.isBot == bot)) is not null, frames),
            bot ? "no bot rode a lift" : "the player never rode its lift");
        return ridden!;
    }

    /// <summary>
    /// Reads the active flag of a mark's first child, not of the mark itself, so a mark that is
    /// present but unlit does not count.
    /// </summary>
    private static int LitMarks(LevelEndVehicle lift) => lift.compareTransforms.Count(m => m.GetChild(0).SceneObject.ActiveSelf);

    [Fact]
    public void The_players_lift_rises_lighting_marks_one_at_a_time_pays_the_cup_once_and_the_player_wins_at_the_bottom()
    {
        using var race = RaceFixture.AutopilotRace(LiftLevel);
        var lift = RiddenBy(race, bot: false);
        Assert.Equal(0, LitMarks(lift));
        int coinsAtCatch = race.Level.playerThirdPerson!.thisLevelCoin;
        int lit = 0;
        while (!lift.isGettingDown)
        {
            race.Host.Step();
            int now = LitMarks(lift);
            // Compared after every single step, so two marks lighting in one frame, or a lit one
            // going out, fails here.
            Assert.InRange(now - lit, 0, 1);
            lit = now;
        }
        Assert.Equal(lift.compareTransforms.Count, lit);
        Assert.Equal(1, lift.coinBonusesPaid);
        Assert.True(race.Level.playerThirdPerson.thisLevelCoin >= coinsAtCatch + race.Tuning.bumpCupCoinGainCount);

        Assert.True(race.Host.StepUntil(() => race.Outcomes.Count > 0, 60 * 10), "the player never won at the bottom");
        Assert.Equal("win", race.Outcomes[0].Result);
        Assert.Equal(1, lift.coinBonusesPaid);
        Assert.False(lift.isGettingDown);
        Assert.False(lift.isControlling);
    }

    [Fact]
    public void A_descent_started_half_way_up_lasts_half_the_descent_and_lights_nothing_more()
    {
        using var race = RaceFixture.AutopilotRace(LiftLevel);
        var lift = RiddenBy(race, bot: false);
        var body = lift.vehicleRb!.Transform;
        float bottom = lift.startingPos.Y, top = lift.localLastPos.Y;
        Assert.True(race.Host.StepUntil(() => body.LocalPosition.Y >= (bottom + top) / 2f, 60 * 6));
        lift.GoDown();
        int lit = LitMarks(lift);
        Assert.InRange(lit, 1, lift.compareTransforms.Count - 1);
        Assert.True(race.Host.StepUntil(() => lift.isGettingDown, 60 * 2));
        // The precision of 1 compares the durations rounded to one decimal. Half the height is
        // left to descend, so half of getDownMoveDuration is expected.
        Assert.Equal(lift.getDownMoveDuration * 0.5f, lift.moveTween.Duration(), 1);
        race.Seconds(lift.getDownStartMoveDelay + lift.getDownMoveDuration * 0.5f + 0.1f);
        Assert.Equal(bottom, body.LocalPosition.Y, 1);
        Assert.Equal(lit, LitMarks(lift));
        // Cut short, the lift never reached its top: no cup bonus.
        Assert.Equal(0, lift.coinBonusesPaid);
        // Called again with the lift already at the bottom; the race must still reach an outcome
        // within 180 frames.
        lift.GoDown();
        Assert.True(race.Host.StepUntil(() => race.Outcomes.Count > 0, 60 * 3));
    }

    [Fact]
    public void A_bot_riding_a_lift_wins_at_the_bottom_without_paying_coins_or_shaking_the_camera()
    {
        using var race = RaceFixture.AutopilotRace(LiftLevel);
        var lift = RiddenBy(race, bot: true);
        var bot = lift.currentCharScript!;
        Assert.True(race.Host.StepUntil(() => !lift.isControlling, 60 * 10), "the bot's ride never ended");

        Assert.Equal(0, lift.coinBonusesPaid);
        Assert.Null(lift.shakeInstance);
        Assert.Equal(1, bot.winCount);
    }
}
