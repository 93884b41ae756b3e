/*
 * Drives the game scene from the covered start through countdown, race, end screen and claim to
 * the next level, and checks the state at chosen moments. RaceFixture boots the scene on stored
 * settings, and the tests either press buttons and fingers or call the GameManager methods
 * directly. Time advances only by stepping the host at sixty frames a second, so waits placed just
 * before and just after a deadline pin its moment. The level is stored from zero and shown from
 * one, and the static GameManager and LevelManager state is read only while a fixture is alive.
 */
using System.Numerics;
using Trilane.Platform;

namespace Trilane.Game.Tests;

/// <summary>The race flow driven through the real game scene, frame by frame.</summary>
public class RaceFlowTests
{
    [Fact]
    public void Start_fade_covers_the_level_and_an_early_press_is_refused()
    {
        using var race = new RaceFixture();
        using var cap = Log.Capture();
        Assert.Equal(1f, race.Fade);

        race.Game.BeforeGameStartButton();
        // Two frames give a wrongly accepted press time to start the countdown before the checks.
        race.Host.Step(2);
        Assert.Equal(1, cap.Count("It's not startable"));
        Assert.False(GameManager.isInCountdown);
        Assert.Equal(UIManager.UIState.BeforeGame, race.Ui.LastShownState);
        Assert.Equal("LEVEL 1", race.Ui._levelText!.Value);

        // The cover stays opaque for the start delay, clears over 0.4 s once the level is ready,
        // and the press opens three end-of-frames after it is clear.
        race.Seconds(1.8f);
        // Still opaque although the level is already built: the cover hides the building and is
        // not lifted as soon as that is done.
        Assert.Equal(1f, race.Fade);
        Assert.True(race.Level.levelIsDone);
        Assert.True(race.Host.StepUntil(() => race.Fade < 1f, 60));
        // The fade of 0.4 s takes about 24 frames, so 40 leave some room without hiding a much
        // slower one.
        Assert.True(race.Host.StepUntil(() => race.Fade == 0f, 40));
        Assert.False(race.Game.startable);
        race.Host.Step(3);
        Assert.True(race.Game.startable);
        // The count is still the one from the early press: that press was refused once and not
        // kept for a later try.
        Assert.Equal(1, cap.Count("It's not startable"));
    }

    /// <summary>
    /// Rows hold the reason, the preset and the title expected. Negative and unreadable levels fall
    /// back to stored level 0, shown as LEVEL 1; int.MaxValue is capped, so adding one for the
    /// title cannot overflow. A bad theme index leaves the level number alone.
    /// </summary>
    public static TheoryData<string, Action<SettingsStore>, string> BadStoredValues => new()
    {
        { "negative level", s => s.SetInt("Level", -5), "LEVEL 1" },
        { "unreadable level", s => s.SetString("Level", "seven"), "LEVEL 1" },
        { "level past the last", s => s.SetInt("Level", int.MaxValue), "LEVEL 1000000" },
        { "theme index past the pool", s => s.SetInt("bonusLevelIndex", 99), "LEVEL 1" },
        { "negative theme index", s => s.SetInt("bonusLevelIndex", -4), "LEVEL 1" },
    };

    [Theory]
    [MemberData(nameof(BadStoredValues))]
    public void Bad_stored_values_never_break_the_start(string why, Action<SettingsStore> preset, string title)
    {
        using var race = new RaceFixture(preset);
        using var cap = Log.Capture();
        race.UntilStartable();
        Assert.True(race.Level.levelIsDone, why);
        Assert.Equal(title, race.Ui._levelText!.Value);
        Assert.Contains(race.Levels.currentTheme, race.Levels.levelThemePool);
        // The race is also started and won, because the win raises the stored progress: a bad
        // value that merely got through loading would show up here.
        race.StartRace();
        race.Win();
        Assert.Empty(cap.At(LogLevel.Error));
    }

    [Fact]
    public void A_finger_going_down_on_the_before_game_screen_starts_at_once_and_buttons_keep_their_own_presses()
    {
        // The tap on the store button is a finger going down on this screen too, so it would start
        // the race if the game did not leave button presses to the buttons. Closing the shop must
        // not start it either; only the later press on the free centre does.
        using var race = new RaceFixture(s => s.SetInt("Level", 2));
        race.UntilStartable();
        race.Seconds(1.3f);
        race.Host.Tap(RaceFixture.ScreenPointOf(race.Ui._storeBtn!.Transform));
        Assert.False(GameManager.isInCountdown);
        // The store button opened the shop, whose presses are its own until it is closed again.
        Assert.True(ShopManager.Instance!.isOpnen);
        race.Host.PressKey(Key.Escape);
        race.Seconds(0.5f);
        Assert.False(GameManager.isInCountdown);
        race.Host.Press(race.Host.ScreenCentre);
        race.Host.Step();
        Assert.True(GameManager.isInCountdown);
        race.Host.Step();
        Assert.Equal(UIManager.UIState.Ingame, race.Ui.LastShownState);
    }

    /// <summary>How far the player's runner went along its forward direction over some seconds.</summary>
    private static float RunFor(RaceFixture race, float seconds)
    {
        // The distance is the movement projected on the forward direction, so sideways drift does
        // not count and running back is negative. A move of (1, 0, 3) with forward (0, 0, 1) gives
        // 3.
        var control = race.Level.playerCharScript!.charControlTiming!;
        var from = control.Position;
        race.Seconds(seconds);
        return Vector3.Dot(control.Position - from, control.forwardVec);
    }

    [Fact]
    public void The_finger_that_starts_the_countdown_runs_the_runner_when_it_ends()
    {
        using var race = new RaceFixture();
        race.UntilStartable();
        race.Host.Press(race.Host.ScreenCentre);
        race.Host.Step();
        Assert.True(GameManager.isInCountdown);

        // Held all through the countdown, nobody moves; at its end the same finger runs the runner.
        Assert.InRange(RunFor(race, 2.9f), -0.05f, 0.05f);
        // After 2.9 s of the three-second countdown about 0.1 s is left, some six frames, so a
        // limit of 20 is enough.
        Assert.True(race.Host.StepUntil(() => GameManager.CanPlay, 20));
        Assert.True(RunFor(race, 1f) > 0.5f, "the held finger did not run the runner");

        race.Host.Release();
        // Half a second lets the runner come to rest, so the next measurement sees standing still
        // and not the slowing down.
        race.Seconds(0.5f);
        Assert.InRange(RunFor(race, 0.5f), -0.05f, 0.05f);

        // Lifted for one frame and pressed again: the new press is the runner's too.
        race.Host.Press(race.Host.ScreenCentre);
        Assert.True(RunFor(race, 1f) > 0.5f, "the re-press after a stop did not run the runner");
        race.Host.Release();
        race.Host.Step();
        race.Host.Press(race.Host.ScreenCentre);
        race.Host.Step();
        // Reads the press flag directly, since a single frame is too short to measure a distance.
        Assert.True(race.Level.playerCharScript!.charControlTiming!.isPressing);
    }

    [Fact]
    public void A_tap_then_a_quick_re_press_is_the_runner_s_and_does_not_restart_the_countdown()
    {
        using var race = new RaceFixture();
        race.UntilStartable();
        race.Host.Tap(race.Host.ScreenCentre);
        Assert.True(GameManager.isInCountdown);
        var started = race.Host.Frame;
        race.Host.Press(race.Host.ScreenCentre);
        Assert.True(race.Host.StepUntil(() => GameManager.CanPlay, 400));
        // Three seconds at sixty frames a second are 180 frames; the band allows for a few frames
        // around the tap.
        Assert.InRange(race.Host.Frame - started, 178, 181);
        Assert.True(RunFor(race, 1f) > 0.5f, "the re-press during the countdown did not run the runner");
    }

    /// <summary>
    /// The values are stored levels, so bots race from the third shown level on; 1 and 2 lie on
    /// either side of that gate.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(6, true)]
    public void Countdown_releases_the_bots_from_the_gate_level_on_and_starts_everyone_together(int level, bool botsRace)
    {
        using var race = new RaceFixture(s => s.SetInt("Level", level));
        using var cap = Log.Capture();
        race.UntilStartable();
        var bots = race.Level.levelBots;
        race.Game.BeforeGameStartButton();
        Assert.True(GameManager.isInCountdown);
        Assert.Equal(1, race.Level.start!.GetComponentInChildren<CameraTargetChanger>(includeInactive: true)!.lastIndex);
        Assert.True(race.Level.playerCharScript!.isActiveMode);
        race.Host.Step();
        Assert.Equal(UIManager.UIState.Ingame, race.Ui.LastShownState);
        Assert.False(race.Ui.resetButton!.ActiveSelf);

        // With the frame above this is just under three seconds after the press, and the further
        // 0.1 s below goes just past it, so the two groups of checks enclose the end of the
        // countdown.
        race.Seconds(2.95f);
        Assert.False(GameManager.CanPlay);
        Assert.All(bots, b => Assert.Equal(botsRace, b.isReleased && b.rootObj!.ActiveSelf));
        // A released bot is visible but may not run yet; canPlay comes for bots and player
        // together when the countdown ends.
        Assert.All(bots, b => Assert.False(b.canPlay));

        race.Seconds(0.1f);
        Assert.True(GameManager.CanPlay);
        Assert.False(GameManager.isInCountdown);
        Assert.True(race.Level.playerCharScript.charControl!.canPlay);
        Assert.All(bots, b => Assert.Equal(botsRace, b.canPlay));
        Assert.True(race.Ui.resetButton.ActiveSelf);
        Assert.Equal(level + 1, race.LastLevelEvent("Start"));

        // Name tags go at eight seconds; without bots the release leaves them alone.
        race.Seconds(4.8f);
        // About 7.9 s have passed since the press and the tags are still there; 0.3 s later, at
        // about 8.2 s, those of the racing bots must be gone.
        Assert.All(bots, b => Assert.True(b.countdownCloseObject!.ActiveSelf));
        race.Seconds(0.3f);
        Assert.All(bots, b => Assert.Equal(!botsRace, b.countdownCloseObject!.ActiveSelf));
        // This message belongs to bots destroyed before their release work is over, which must not
        // happen in an undisturbed race.
        Assert.False(cap.Contains("Bot 1 is null"));
        Assert.Empty(cap.At(LogLevel.Error));
    }

    [Fact]
    public void A_second_press_restarts_the_countdown_and_a_released_bot_stays_released()
    {
        using var race = new RaceFixture(s => s.SetInt("Level", 2));
        race.UntilStartable();
        race.Game.BeforeGameStartButton();
        // Bots are released at random moments of the countdown: the first one, before it ends.
        Assert.True(race.Host.StepUntil(() => race.Level.levelBots.Any(b => b.isReleased), (int)(2.9f * 60)), "no bot was released in the countdown");
        // ToList fixes the set at this moment. Without it the filter would run again later and
        // pass over a bot that had lost its released state.
        var released = race.Level.levelBots.Where(b => b.isReleased).ToList();

        race.Game.BeforeGameStartButton();
        race.Seconds(2.9f);
        // The first countdown would be over by now, so play still being blocked proves that the
        // second press began a new one. Another 0.15 s takes the new one past three seconds.
        Assert.False(GameManager.CanPlay);
        Assert.True(GameManager.isInCountdown);
        Assert.All(released, b => Assert.True(b.isReleased && b.rootObj!.ActiveSelf));
        race.Seconds(0.15f);
        Assert.True(GameManager.CanPlay);
        Assert.All(race.Level.levelBots, b => Assert.True(b.canPlay));
    }

    [Fact]
    public void A_win_stores_the_level_pays_the_normal_claim_and_resets_to_the_next_level()
    {
        using var race = new RaceFixture();
        using var cap = Log.Capture();
        race.StartRace();
        var won = race.Level;
        race.Win(place: 1);

        // No frame has run since the win, so the progress is stored by the win itself and does not
        // wait for the claim.
        Assert.Equal(1, race.Settings.GetInt("Level"));
        Assert.Equal(1, LevelManager.LevelCount);
        Assert.True(race.Game.isWin);
        Assert.False(GameManager.CanPlay);
        Assert.Equal(50, race.Game.lastLevelCoin);
        // The frame count is copied from the actual outcome because its value does not matter
        // here; level, result, place and coins are compared.
        Assert.Equal(new LevelOutcome(1, "win", 1, 50, race.Outcomes[0].Frames), Assert.Single(race.Outcomes));
        Assert.Equal(1, race.LastLevelEvent("Complete"));
        race.Host.Step();
        Assert.Equal(UIManager.UIState.Win, race.Ui.LastShownState);
        Assert.True(race.Ui._winUI!.ActiveSelf);
        // The title still names the level just won, although the stored number has already moved
        // on to the next.
        Assert.Equal(("1st", "50", "1/100", "LEVEL 1"), (race.Ui.placeText!.Value, race.Ui._coinGainedThisLevelTextWin!.Value, race.Ui._bölü100!.Value, race.Ui._levelText!.Value));
        Assert.True(race.Ui.firstImageWithCrown!.ActiveSelf);
        Assert.False(race.Ui.notFirstImageWithoutCrown!.ActiveSelf);

        race.ClaimNormal();
        Assert.Equal(50, race.Settings.GetInt("Coin"));
        Assert.Equal(50, race.Settings.GetInt("totalCollectedCoinCount"));
        Assert.Equal(0, race.Game.lastLevelCoin);
        Assert.False(race.Game.startable);
        // A press during the reset must be refused like one under the start cover, or a countdown
        // would begin on a level about to be destroyed.
        race.Game.BeforeGameStartButton();
        Assert.Equal(1, cap.Count("It's not startable"));

        // One second's wait after a win, one second's fade in, then the level is swapped under the cover.
        race.Seconds(1.95f);
        // After 1.95 s the old level is still in place and the cover almost opaque; 0.1 s later,
        // just past two seconds, the level has been swapped.
        Assert.Same(won, LevelManager._currentLevel);
        Assert.InRange(race.Fade, 0.9f, 1f);
        race.Seconds(0.1f);
        Assert.NotSame(won, LevelManager._currentLevel);
        Assert.True(won.IsDestroyed);
        Assert.False(race.Game.isWin);
        // The object's name is not the shown number: this level is called "Level 3" and is played
        // under the title LEVEL 2.
        Assert.Equal("Level 3", race.Level.Name.Replace("(Clone)", "").Trim());
        race.Host.Step();
        Assert.Equal(UIManager.UIState.BeforeGame, race.Ui.LastShownState);
        Assert.Equal("LEVEL 2", race.Ui._levelText.Value);

        race.UntilStartable();
        Assert.Equal(0f, race.Fade);
        Assert.Equal("50", race.Ui._coinText!.Value);
        Assert.Empty(cap.At(LogLevel.Error));
    }

    [Fact]
    public void The_level_and_the_wallet_reach_the_settings_file_in_the_frame_they_change()
    {
        var dir = Directory.CreateTempSubdirectory("trilane-race-");
        try
        {
            var file = Path.Combine(dir.FullName, PlayerSettings.FileName);
            using (var race = new RaceFixture(settingsFile: file))
            {
                race.StartRace();
                race.Win();
                // The values reach the file within the frame, so one must pass before the file is
                // read. The checks load it into a separate store, which sees what is on disk and
                // not what the running game holds in memory.
                race.Host.Step();
                // On the win screen, before any claim: a game killed now starts on the next level.
                Assert.Equal((1, false), (SettingsStore.Load(file).GetInt("Level"), SettingsStore.Load(file).HasKey("Coin")));
                race.ClaimNormal();
                race.Host.Step();
                Assert.Equal(50, SettingsStore.Load(file).GetInt("Coin"));
                race.UntilStartable();
            }
            // Read again after the fixture is disposed, to show that closing the game does not
            // overwrite the stored values with older ones.
            var stored = SettingsStore.Load(file);
            Assert.Equal((1, 50), (stored.GetInt("Level"), stored.GetInt("Coin")));
        }
        finally { dir.Delete(recursive: true); }
    }

    [Fact]
    public void The_multiplied_claim_pays_the_drawn_multiplier_and_the_gem_multiplier_truncates()
    {
        using var race = new RaceFixture();
        race.StartRace();
        // Both values are set before the win because the coins are worked out there: 7 times 1.5
        // is 10.5, cut to 10. Changing them after the win would not touch lastLevelCoin.
        race.Tuning.gemMultiplier = 1.5f;
        race.Tuning.levelEndCoinGainCount1st = 7;
        race.Win(place: 1);
        Assert.Equal(10, race.Game.lastLevelCoin);
        Assert.Contains(race.Game.multi, WinMultiSetter.I!.degerler);
        Assert.Single(WinMultiSetter.I.ucbesgörsel, v => v.ActiveSelf);

        race.Game.WinToBeforeFunctionWithRewarded();
        // The multiplier is applied to the cut value: a drawn 3 would pay 30, while cutting last
        // would give 31 from 31.5.
        Assert.Equal(10 * race.Game.multi, race.Settings.GetInt("Coin"));
        Assert.Equal(0, race.Game.lastLevelCoin);
        race.UntilStartable();
        Assert.Equal(UIManager.UIState.BeforeGame, race.Ui.LastShownState);
    }

    [Fact]
    public void The_restart_button_replays_the_same_level_and_reports_the_unchanged_number()
    {
        using var race = new RaceFixture(s => s.SetInt("Level", 2));
        race.StartRace();
        var first = race.Level;
        var name = first.Name;
        race.Game.RestartButton();
        Assert.Equal(3, race.LastEvent("analytics", "Restart").Field("level"));
        race.UntilStartable();
        Assert.Equal(2, LevelManager.LevelCount);
        // The old object is destroyed and the new one has the same name, so the level is built
        // afresh and not put back to its start.
        Assert.True(first.IsDestroyed);
        Assert.Equal(name, race.Level.Name);
        Assert.Equal("LEVEL 3", race.Ui._levelText!.Value);
        Assert.False(GameManager.CanPlay);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    public void Restart_after_a_win_replays_the_won_level_and_undoes_its_progress(int level)
    {
        // The progress values are preset to amounts that the win changes visibly: 40 becomes 60
        // and theme index 2 becomes 3. The restart has to bring back all three stored values, not
        // just the level.
        using var race = new RaceFixture(s => { s.SetInt("Level", level); s.SetFloat("levelOpenPercentage", 40f); s.SetInt("themeLevelIndex", 2); });
        race.StartRace();
        var name = race.Level.Name;
        race.Win();
        Assert.Equal(level + 1, race.Settings.GetInt("Level"));
        Assert.Equal(level + 1, race.LastLevelEvent("Complete"));
        Assert.Equal((60f, 3), (race.Settings.GetFloat("levelOpenPercentage"), race.Settings.GetInt("themeLevelIndex")));

        race.Game.RestartAfterWin();
        Assert.Equal((level, 40f, 2), (race.Settings.GetInt("Level"), race.Settings.GetFloat("levelOpenPercentage"), race.Settings.GetInt("themeLevelIndex")));
        race.UntilStartable();
        Assert.Equal(name, race.Level.Name);
        Assert.Equal($"LEVEL {level + 1}", race.Ui._levelText!.Value);
    }

    [Fact]
    public void Restart_after_win_on_the_first_level_never_goes_below_zero()
    {
        using var race = new RaceFixture();
        race.UntilStartable();
        // Called with no win before it and the stored level at 0, where taking one back would give
        // -1; the value has to stay at 0.
        race.Game.RestartAfterWin();
        Assert.Equal(0, LevelManager.LevelCount);
        Assert.Equal(0, race.Settings.GetInt("Level"));
        race.UntilStartable();
        Assert.Equal("LEVEL 1", race.Ui._levelText!.Value);
    }

    [Fact]
    public void Passing_the_fourth_level_asks_for_a_review_once_per_installation()
    {
        using var race = new RaceFixture(s => s.SetInt("Level", 3));
        race.StartRace();
        race.Win();
        // The stored flag, and not the level number, is what keeps the question from coming again.
        Assert.Equal(1, race.Settings.GetInt("isReviewAsked"));
        Assert.Equal((1, 1), (race.Events("review", "RequestReviewFlow"), race.Events("review", "LaunchReviewFlow")));
        var toast = SceneObject.FindObjectOfType<ReviewToast>()!;
        race.Host.Step();

        // The toast is dismissed by a tap on it.
        race.Host.Tap(RaceFixture.ScreenPointOf(toast.SceneObject.Transform.GetChild(0)));
        race.Host.Step(2);
        Assert.True(toast.IsDestroyed);

        // Takes the stored level back to 3, so the next win passes the same level again and only
        // the flag can prevent a second request.
        race.Game.RestartAfterWin();
        race.StartRace();
        race.Win();
        Assert.Equal(1, race.Events("review", "RequestReviewFlow"));
    }

    [Fact]
    public void Bots_destroyed_with_their_level_count_as_never_released()
    {
        using var race = new RaceFixture(s => s.SetInt("Level", 2));
        using var cap = Log.Capture();
        race.StartRace();
        // Collected before the restart, because afterwards race.Level is the new level with bots
        // of its own.
        var tags = race.Level.levelBots.Select(b => b.countdownCloseObject!).ToList();
        race.Seconds(0.5f);
        race.Game.RestartButton();
        // The countdown took 3 s and the race 0.5 s, so these 5 s go past the eight-second moment
        // for the name tags. That work, still pending from the first start, then finds its bots
        // destroyed and logs each once.
        race.Seconds(5f);
        Assert.All(tags, t => Assert.True(t.IsDestroyed));
        Assert.Equal(1, cap.Count("Bot 1 is null"));
        Assert.Equal(1, cap.Count("Bot 2 is null"));
        Assert.All(race.Level.levelBots, b => Assert.False(b.isReleased));
        Assert.Empty(cap.At(LogLevel.Error));
    }

    /// <summary>
    /// The shown place is one less than currentPlace, so 3 gives "2nd" and 4 gives "3rd"; for 1 no
    /// place is left and "Failed" is shown.
    /// </summary>
    [Theory]
    [InlineData(3, "2nd")]
    [InlineData(4, "3rd")]
    [InlineData(1, "Failed")]
    public void A_bot_win_shows_the_place_and_no_coins_and_keeps_the_unpaid_coins(int currentPlace, string shown)
    {
        using var race = new RaceFixture(s => s.SetInt("Level", 2));
        race.StartRace();
        // Set by hand so that the two things can be told apart: the screen has to show 0 while the
        // 17 unpaid coins stay in the game.
        race.Game.lastLevelCoin = 17;
        race.Level.currentPlace = currentPlace;
        race.Game.BotWin();
        Assert.False(GameManager.CanPlay);
        race.Host.Step();
        Assert.Equal(UIManager.UIState.BotWin, race.Ui.LastShownState);
        Assert.Equal((shown, "0", "0"), (race.Ui.placeText!.Value, race.Ui._coinGainedThisLevelTextWin!.Value, race.Ui._coinGainedThisLevelTextBotWin!.Value));
        Assert.Equal(17, race.Game.lastLevelCoin);
        Assert.Equal("botwin", Assert.Single(race.Outcomes).Result);
        Assert.Equal(3, race.LastLevelEvent("Fail"));
    }

    [Fact]
    public void A_fail_opens_the_fail_screen_and_its_retry_rebuilds_the_level()
    {
        using var race = new RaceFixture();
        race.StartRace();
        race.Game.Fail();
        race.Host.Step();
        Assert.Equal(UIManager.UIState.Fail, race.Ui.LastShownState);
        Assert.True(race.Ui._failUI!.ActiveSelf);
        // A fail is recorded with place 0 and 0 coins, and level 1 is the shown number of stored
        // level 0.
        Assert.Equal(new LevelOutcome(1, "fail", 0, 0, race.Outcomes[0].Frames), Assert.Single(race.Outcomes));
        race.Game.WinToBeforeFunction();
        race.UntilStartable();
        // A fail leaves the stored level alone, so after the rebuild the same title is shown.
        Assert.Equal("LEVEL 1", race.Ui._levelText!.Value);
    }

    [Fact]
    public void The_haptics_switch_is_stored_and_shown()
    {
        using var race = new RaceFixture(s => s.SetInt("isHapticEnabled", 0));
        race.Host.Step();
        Assert.False(race.Game.isHapticEnabled);
        // Compares the sprite by reference: the button must carry the very object that the UI
        // holds for the switched-off state.
        Assert.Same(race.Ui.hapticDisabled, race.Ui.toggleHapticButton!.Sprite);
        race.Game.ToggleHaptic();
        Assert.Equal(1, race.Settings.GetInt("isHapticEnabled"));
        Assert.Same(race.Ui.hapticEnabled, race.Ui.toggleHapticButton.Sprite);
        // The second toggle checks the way back from 1 to 0, so that a switch which can only turn
        // haptics on would fail.
        race.Game.ToggleHaptic();
        Assert.Equal(0, race.Settings.GetInt("isHapticEnabled"));
    }
}
