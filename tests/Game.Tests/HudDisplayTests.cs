/*
 * Checks three parts of the race HUD frame by frame: the countdown text, the cheer shown when a
 * ride catches the player, and the indicator for a held finger. Each test owns a RaceFixture,
 * drives its headless host by pressing and stepping, and reads the scene objects behind the UI
 * after the step. Time is counted in frames at 60 to the second, so a change to the countdown's
 * length or the cheer's duration fails here as a shifted frame number.
 */
using Trilane.Platform;

namespace Trilane.Game.Tests;

/// <summary>What the in-game HUD shows around the race: the countdown, the ride cheer and the press indicator.</summary>
public class HudDisplayTests
{
    private static CountdownDisplay Countdown(RaceFixture race) => race.Ui._inGameUI!.GetComponentInChildren<CountdownDisplay>(includeInactive: true)!;

    [Fact]
    public void The_countdown_shows_three_two_one_over_its_seconds_and_go_at_the_release_then_clears()
    {
        using var race = new RaceFixture();
        race.UntilStartable();
        var display = Countdown(race);
        var line = display.Show!.SceneObject;
        race.Host.Press(race.Host.ScreenCentre);
        race.Host.Step();
        long pressed = race.Host.Frame;

        // What shows in each frame, until the release and a second past it.
        var seen = new List<(long frame, string text)>();
        long released = -1;
        // Runs to 70 frames past the release, enough to include the sample read at released + 65,
        // and gives up after 300 frames if the countdown never ends.
        for (int i = 0; i < 60 * 5 && (released < 0 || race.Host.Frame < released + 70); i++)
        {
            race.Host.Step();
            // Keeps the first frame on which play is allowed; the test on released stops later
            // frames from moving it.
            if (released < 0 && GameManager.CanPlay) released = race.Host.Frame;
            seen.Add((race.Host.Frame, line.ActiveInHierarchy ? display.Label!.Value : ""));
        }
        Assert.True(released > 0, "the countdown never ended");
        // Three values of 60 frames each: a press at frame 100 must release the race at frame 280.
        Assert.Equal(pressed + 180, released);

        // Each value shows for its second, in order, with nothing between them.
        string At(long frame) => seen.Single(s => s.frame == frame).text;
        Assert.Equal("3", At(pressed + 1));
        Assert.Equal("3", At(pressed + 50));
        Assert.Equal("2", At(pressed + 62));
        Assert.Equal("2", At(pressed + 110));
        Assert.Equal("1", At(pressed + 122));
        Assert.Equal("1", At(pressed + 170));
        Assert.Equal("GO!", At(released));
        Assert.Equal("GO!", At(released + 30));
        Assert.Equal("", At(released + 65));
        var order = seen.Select(s => s.text).Where(t => t != "").Distinct().ToList();
        Assert.Equal(new[] { "3", "2", "1", "GO!" }, order);
        Assert.Equal(Color.FromHex("#2ECC71"), display.Label!.Color);
    }

    [Fact]
    public void A_ride_catch_cheers_with_a_pop_in_and_fades_away_instead_of_staying()
    {
        using var race = RaceFixture.AutopilotRace(levelCount: 0);
        var feedback = race.Ui.plugInFeedbackUI!.Transform.Parent!;
        var group = feedback.SceneObject.GetComponent<CanvasGroup>()!;
        // Taken before the cheer first plays, so the last assertion compares with the resting
        // place and not with an animated one.
        var rest = ((RectTransform)feedback).AnchoredPosition;
        Assert.True(race.Host.StepUntil(() => feedback.SceneObject.ActiveSelf, 60 * 40), "the player was never caught by a ride");
        Assert.True(race.Level.playerCharScript!.isInVehicle);

        var scales = new List<float>();
        var alphas = new List<float>();
        int shownFrames = 0;
        // Samples before it steps, so entry 0 is the first visible frame and the last entry is the
        // frame just before it hides. The cap of 200 ends the loop if it never hides.
        while (feedback.SceneObject.ActiveSelf && shownFrames < 200)
        {
            scales.Add(feedback.LocalScale.X);
            alphas.Add(group.Alpha);
            race.Host.Step();
            shownFrames++;
        }
        // In 1.1 s it pops in past full size, reads at full strength, and is gone.
        Assert.InRange(shownFrames, 60, 72);
        Assert.True(scales[0] < 0.6f, $"it began at {scales[0]:0.00} of its size");
        Assert.InRange(scales.Take(20).Max(), 1.15f, 1.4f);
        Assert.True(alphas.Count(a => a >= 0.99f) > 40, "it was not shown at full strength long enough to read");
        Assert.True(alphas[^1] < 0.35f, "it did not fade before it went");

        // The next catch plays it from the start again, round its authored size and place.
        race.Ui.ActivatePlugInFeedback();
        race.Host.Step();
        Assert.True(feedback.LocalScale.X < 1f);
        race.Host.StepSeconds(0.5f);
        Assert.Equal(1f, feedback.LocalScale.X, 2);
        Assert.Equal(rest, ((RectTransform)feedback).AnchoredPosition);
    }

    [Fact]
    public void The_press_indicator_shows_for_a_finger_held_into_the_race_and_goes_at_the_level_end()
    {
        using var race = new RaceFixture();
        race.UntilStartable();
        var indicator = race.Ui.pressingCanvasPart!;
        race.Host.Press(race.Host.ScreenCentre);
        race.Host.Step();
        Assert.True(GameManager.isInCountdown);
        // One step and then 150 frames leave about 29 of the countdown's 180, so the finger is
        // down but the race has not begun. The wait of up to 60 frames below covers the rest.
        race.Seconds(2.5f);
        Assert.False(indicator.ActiveInHierarchy);

        Assert.True(race.Host.StepUntil(() => GameManager.CanPlay, 60));
        race.Host.Step(2);
        Assert.True(indicator.ActiveInHierarchy);

        // The finish line hands the runner to the level end; the finger stays down.
        race.Level.playerCharScript!.FinishRace();
        race.Host.Step();
        // ActiveSelf, where the checks above use ActiveInHierarchy: the indicator itself must be
        // switched off, not just hidden by an inactive parent.
        Assert.False(indicator.ActiveSelf);
        race.Seconds(1f);
        Assert.False(indicator.ActiveSelf);
        race.Host.Release();
        race.Host.Step();
        // A new press after the finish must not bring the indicator back.
        race.Host.Press(race.Host.ScreenCentre);
        race.Host.Step(2);
        Assert.False(indicator.ActiveSelf);
    }
}
