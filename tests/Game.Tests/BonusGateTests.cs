/*
 * Puts the end gates of a bonus level through a full race scene at level count 4. Gates finds the
 * win and lose trigger under the level's end and Part gives the collider of one ragdoll body, so
 * three of the tests can cause a contact themselves by calling Enter. The last test lets the
 * autopilot run into the sweeper instead. Order matters: the level has to be startable before its
 * gates can be read, and a contact counts only after StartRace. Results are read from the level
 * count, the last shown screen, the outcomes and the haptic events.
 */
using Trilane.Platform;

namespace Trilane.Game.Tests;

/// <summary>The gates of a bonus level's end, in the real game scene (level count 4, the first bonus level).</summary>
public sealed class BonusGateTests
{
    private const int BonusLevel = 4;

    /// <summary>
    /// Single throws unless exactly one gate of each kind sits under the level's end, so every
    /// caller also checks the pair. Inactive gates are found too.
    /// </summary>
    private static (TriggerBonusEndOrLose win, TriggerBonusEndOrLose lose) Gates(RaceFixture race)
    {
        var gates = race.Level.levelEnd!.SceneObject.GetComponentsInChildren<TriggerBonusEndOrLose>(includeInactive: true);
        return (gates.Single(g => g.isTriggerWin), gates.Single(g => !g.isTriggerWin));
    }

    private static Collider Part(Rigidbody? body) => body!.SceneObject.GetComponent<Collider>()!;

    [Fact]
    public void A_bonus_level_ends_in_gates_instead_of_the_finish_line()
    {
        using var race = new RaceFixture(s => s.SetInt("Level", BonusLevel));
        race.UntilStartable();
        Assert.True(race.Level.isBonus);
        // The search includes inactive objects, so the finish trigger must be absent, not merely
        // switched off.
        Assert.Null(race.Level.levelEnd!.SceneObject.GetComponentInChildren<TimingTriggerLevelEnd>(includeInactive: true));
        var (win, lose) = Gates(race);
        Assert.Equal(TrackLayers.PuppetMaster, win.layer);
        Assert.NotNull(lose.GetComponentInParent<BonusSweeper>());
    }

    [Fact]
    public void Gates_ignore_runners_before_the_countdown_ends_and_after_the_players_win()
    {
        using var race = new RaceFixture(s => s.SetInt("Level", BonusLevel));
        race.UntilStartable();
        var (win, lose) = Gates(race);
        var head = Part(race.Level.playerCharScript!.puppetHeadRb);
        win.Enter(head);
        lose.Enter(head);
        race.Host.Step(3);
        Assert.Equal((BonusLevel, false), (LevelManager.LevelCount, race.Game.isWin));
        // The early contact must leave no entry, because the same head has to count at this gate
        // once the race runs.
        Assert.Empty(win.charScripts);

        race.StartRace();
        win.Enter(head);
        race.Host.Step(3);
        Assert.Equal(BonusLevel + 1, LevelManager.LevelCount);
        lose.Enter(head);
        race.Seconds(2f);
        Assert.Equal(UIManager.UIState.Win, race.Ui.LastShownState);
        Assert.Equal(["win"], race.Outcomes.Select(o => o.Result));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_players_head_and_hip_pass_a_win_gate_once_with_the_success_haptic_only_when_haptics_are_on(bool haptics)
    {
        // Both settings go in through the preset, so the race starts with them.
        using var race = new RaceFixture(s => { s.SetInt("Level", BonusLevel); s.SetInt("isHapticEnabled", haptics ? 1 : 0); });
        race.StartRace();
        var (win, _) = Gates(race);
        var player = race.Level.playerCharScript!;
        win.Enter(Part(player.puppetHeadRb));
        // A second part of the same runner must not count again: the level count goes from 4 to 5,
        // not 6, and one haptic plays, not two.
        win.Enter(Part(player.hipRb));
        race.Seconds(2f);

        Assert.Equal(BonusLevel + 1, LevelManager.LevelCount);
        Assert.True(win.isActivated);
        Assert.Single(win.charScripts);
        Assert.Equal(haptics ? 1 : 0, race.Events("haptics", "success"));
        Assert.Equal(UIManager.UIState.Win, race.Ui.LastShownState);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_bot_stops_at_a_win_gate_and_stays_but_vanishes_at_a_lose_gate_leaving_the_race_running(bool winGate)
    {
        using var race = new RaceFixture(s => s.SetInt("Level", BonusLevel));
        race.StartRace();
        // Without this wait the later check that the bot cannot play could pass merely because the
        // bot had not started yet.
        Assert.True(race.Host.StepUntil(() => race.Level.levelBots.All(b => b.canPlay), 200));
        var (win, lose) = Gates(race);
        var bot = race.Level.levelBots[0];
        var body = bot.GetComponentInParent<TimingCharacterScript>(includeInactive: true)!;
        (winGate ? win : lose).Enter(Part(body.puppetHeadRb));
        race.Host.Step();

        Assert.False(bot.canPlay);
        Assert.Equal(winGate, body.SceneObject.ActiveInHierarchy);
        Assert.True(GameManager.CanPlay);
        Assert.Equal(BonusLevel, LevelManager.LevelCount);
        Assert.False(win.isActivated);
        Assert.True(race.Level.levelBots[1].canPlay);
    }

    [Fact]
    public void Running_into_the_sweeper_fails_the_level_through_its_lose_gate()
    {
        using var race = RaceFixture.AutopilotRace(BonusLevel);
        Assert.True(race.Host.StepUntil(() => LevelManager.currentLevel?.levelIsDone == true, 900));
        // The sweeper parked across the player's lane: a block that stands still does not hold the autopilot back.
        var (_, lose) = Gates(race);
        var sweeper = lose.GetComponentInParent<BonusSweeper>()!;
        sweeper.amplitude = 0f;
        sweeper.origin = sweeper.origin with { X = RideKit.LaneX(1) };
        // At 60 steps a second this allows the run one minute.
        Assert.True(race.Host.StepUntil(() => race.Outcomes.Count > 0, 60 * 60), "the run never ended");

        Assert.Equal("fail", race.Outcomes[0].Result);
        race.Seconds(0.5f);
        Assert.Equal(UIManager.UIState.Fail, race.Ui.LastShownState);
        Assert.False(GameManager.CanPlay);
        // The flag stays false on the gate that failed the player, so it cannot be read as "this
        // gate was hit".
        Assert.False(lose.isActivated);
        Assert.Equal(BonusLevel, LevelManager.LevelCount);
        Assert.Equal(1, race.Events("haptics", "failure"));
        Assert.False(race.Level.playerThirdPerson!.doUpdateLerpTransform);
    }
}
