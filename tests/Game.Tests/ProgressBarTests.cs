/*
 * Covers ProgressBarManager in its three roles: the five-level group bar before a race, the same
 * group's bar on the win screen, and the in-race bar that tracks the runners. Most tests seed a
 * RaceFixture with a level, advance the race and read marks, fills and marker positions from the
 * manager. The win tests depend on elapsed time, since the fill, the check mark and the unlock
 * panel appear in sequence after Win. The last test needs no race and feeds Remaining three bare
 * transforms.
 */
using System.Numerics;
using Trilane.Platform;

namespace Trilane.Game.Tests;

public sealed class ProgressBarTests
{
    private static bool[] Shown(SceneObject?[] marks) => marks.Select(m => m!.ActiveSelf).ToArray();
    /// <summary>
    /// Expected marks for a group of five: 3 gives true, true, true, false, false, and 0 gives all
    /// false.
    /// </summary>
    private static bool[] FirstOf(int n) => Enumerable.Range(0, 5).Select(i => i < n).ToArray();
    private static bool[] Only(int k) => Enumerable.Range(0, 5).Select(i => i == k).ToArray();

    /// <summary>
    /// Five marks leave four gaps, and the bar reaches only the last played level, so the fill is
    /// (g - 1) / 4 and never below 0. Level 8 is g = 3 in its group, which gives 0.5.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(3, 0.5f)]
    [InlineData(4, 0.75f)]
    [InlineData(8, 0.5f)]
    public void The_before_game_bar_checks_the_played_levels_of_the_group_and_marks_the_current_one(int level, float fill)
    {
        using var race = new RaceFixture(s => s.SetInt("Level", level));
        race.UntilStartable();
        var bar = ProgressBarManager.Instance!;
        int g = level % 5;
        Assert.Equal(FirstOf(g), Shown(bar.beforeChecks));
        Assert.Equal(Only(g), Shown(bar.beforeCurrents));
        Assert.Equal(fill, bar.beforeLevelFill!.FillAmount, 3);
    }

    /// <summary>
    /// The fill moves from (c - 1) / 4 to c / 4, so level 4 goes from 0.75 to 1. Level 5 opens a
    /// new group with c = 0 and has no gap to fill.
    /// </summary>
    [Theory]
    [InlineData(4, 0.75f, 1f)]
    [InlineData(2, 0.25f, 0.5f)]
    [InlineData(5, 0f, 0f)]
    public void A_win_fills_the_group_bar_one_step_after_a_short_wait_and_checks_the_levels_mark(int level, float from, float to)
    {
        using var race = new RaceFixture(s => s.SetInt("Level", level));
        race.StartRace();
        var bar = ProgressBarManager.Instance!;
        race.Win();
        int c = level % 5;
        Assert.Equal(FirstOf(c), Shown(bar.winChecks));
        Assert.Equal(from, bar.winLevelFill!.FillAmount, 3);
        // After 0.4 s the wait is still running, so neither the fill nor the mark may have
        // changed.
        race.Seconds(0.4f);
        Assert.Equal(from, bar.winLevelFill.FillAmount, 3);
        Assert.False(bar.winChecks[c]!.ActiveSelf);
        if (c > 0)
        {
            // One second after the win the fill must be strictly between its ends, which shows
            // that it is animated and that the mark waits for it.
            race.Seconds(0.6f);
            Assert.InRange(bar.winLevelFill.FillAmount, from + 0.01f, to - 0.01f);
            Assert.False(bar.winChecks[c]!.ActiveSelf);
        }
        // The first level of a group checks its mark right after the wait, the others once the fill is done.
        Assert.True(race.Host.StepUntil(() => bar.winChecks[c]!.ActiveSelf, c > 0 ? 40 : 10));
        Assert.Equal(ProgressBarManager.ChecksState, bar.winChecks[c]!.GetComponent<UiAnimator>()!.CurrentStateName);
        Assert.Equal(to, bar.winLevelFill.FillAmount, 3);
        Assert.Equal(FirstOf(c + 1), Shown(bar.winChecks));
    }

    /// <summary>
    /// Each win adds 20 points, so the rows arrive at 20, 80 and 40 percent. The first unlocks
    /// part, the second late, and the third meets no part's point.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 0)]
    [InlineData(1, 60f, 3)]
    [InlineData(2, 20f, -1)]
    public void A_win_that_brings_the_theme_to_a_parts_point_unlocks_it_and_opens_the_panel(int level, float percentBefore, int unlockAt)
    {
        using var race = new RaceFixture(s => { s.SetInt("Level", level); s.SetFloat("levelOpenPercentage", percentBefore); s.SetInt("themeLevelIndex", level); });
        race.StartRace();
        var theme = race.Level.currentTheme!;
        // The theme's own parts are removed so that only the two built here can unlock.
        theme.unlockableLevelParts.Clear();
        var part = new LevelPart();
        part.SetLevelPart("Spin Zone", "Hill Hop", 0, 1, 2, 3);
        var late = new LevelPart();
        late.SetLevelPart("Hill Hop", LevelPart.NoNext, 3, 2, -1, 0);
        theme.unlockableLevelParts.AddRange([part, late]);
        var ui = race.Ui;

        race.Win();
        race.Seconds(2.5f);
        Assert.Equal(percentBefore + 20f, theme.levelOpenPercentage);

        var parts = LevelPartContainer.I!;
        var expected = unlockAt switch { 0 => part, 3 => late, _ => null };
        Assert.Equal(expected is not null, ui.leftUnlockUIPart!.ActiveSelf);
        Assert.Equal(expected is null, ui.cantUnlockUIPart!.ActiveSelf);
        // At 80 percent part stays locked although its point at 20 has been passed, so only the
        // part whose point is reached by this win opens.
        Assert.Equal([unlockAt == 0, unlockAt == 3], new[] { part.isUnlocked, late.isUnlocked });
        if (expected is null) return;
        Assert.Equal(expected.openName, ui.leftUnlockStartName!.Value);
        Assert.Equal(expected.nextOpenName, ui.rightUnlockName!.Value);
        // The next part's side shows only when there is a next part.
        Assert.Equal(unlockAt == 0, ui.rightUnlockUIPart!.ActiveSelf);
        Assert.True(parts.unlockPartObjectsFirstScene[expected.openIndexOfItsPrefab]!.ActiveSelf);
        Assert.Equal(unlockAt == 0, parts.unlockPartObjectsSecondScene[2]!.ActiveSelf);
    }

    [Fact]
    public void The_in_race_bar_follows_the_player_and_both_bots_and_jumps_to_the_finish_end_when_the_player_finishes()
    {
        using var race = new RaceFixture(s => s.SetInt("Level", 3));
        race.StartRace();
        Assert.True(race.Host.StepUntil(() => ProgressBarManager.Instance!.botMids.Count == 2, 300), "both bots get a marker");
        var bar = ProgressBarManager.Instance!;
        var start = ((RectTransform)bar._start!).AnchoredPosition;
        var end = ((RectTransform)bar._end!).AnchoredPosition;
        var markers = bar.botMids.Select(b => b.botMid!).ToList();
        // Each bot needs a marker of its own, and under the player marker's parent, so that all
        // anchored positions are measured in the same space.
        Assert.Equal(2, markers.Select(m => m.SceneObject).Distinct().Count());
        Assert.All(markers, m => Assert.Equal(bar._mid!.Parent, m.Transform.Parent));

        race.Host.Press();
        race.Seconds(4f);
        var player = race.Level._player!;
        // Remaining runs from 1 at the start of the track to 0 at the finish, so the fill is its
        // complement. Markers are placed at start + r * (end - start), which means _start is the
        // finish end of the bar and _end the end where the race begins.
        float r = bar.Remaining(player);
        Assert.InRange(r, 0.05f, 0.99f);
        Assert.Equal(1f - r, bar._fill!.FillAmount, 3);
        var at = ((RectTransform)bar._mid!).AnchoredPosition;
        Assert.Equal(start + r * (end - start), at);
        // A bot is measured at its hip transform when it has one, otherwise at its own transform.
        foreach (var bot in bar.botMids)
            Assert.Equal(start + bar.Remaining(bot.hipTransform ?? bot.Transform) * (end - start), ((RectTransform)bot.botMid!.Transform).AnchoredPosition);

        bar.EndGame();
        // The step after EndGame lets the bar update before the marker is read at the finish end.
        race.Host.Step();
        Assert.Equal(start, ((RectTransform)bar._mid).AnchoredPosition);
        Assert.Equal(1f, bar._fill.FillAmount);
        Assert.False(bar._calculateProgress);
    }

    [Fact]
    public void A_runner_behind_the_start_shows_at_the_start_end_and_one_past_the_finish_at_the_finish_end()
    {
        using var host = new HeadlessHost(new EngineOptions { Seed = 1 });
        var bar = new SceneObject("Bar").AddComponent<ProgressBarManager>();
        var start = new SceneObject("Start").Transform;
        var finish = new SceneObject("Finish").Transform;
        finish.Position = new Vector3(3f, 0f, 100f);
        var runner = new SceneObject("Runner").Transform;
        bar.SetData(start, finish, runner);
        // The finish is 100 along z, so z = 50 leaves 0.5. At -40 the raw share would be 1.4 and
        // is held at 1; at 130 an unsigned distance would give 0.3, but the result must be 0. The
        // sideways offsets do not show at two decimals.
        foreach (var (z, r) in new[] { (-40f, 1f), (50f, 0.5f), (130f, 0f) })
        {
            runner.Position = new Vector3(9f, 2f, z);
            Assert.Equal(r, bar.Remaining(runner), 2);
        }
    }
}
