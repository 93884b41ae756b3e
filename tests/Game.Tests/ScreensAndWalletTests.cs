/*
 * Checks the game scene's interface from outside: a screen is asked for, coins are added or a
 * control is pressed, and the tests then read what the scene shows and what was saved. Each test
 * builds its own RaceFixture, often seeding saved settings through the lambda, so that the scene
 * starts from a known level, balance or name. Time moves only when the test moves it, by Host.Step
 * for frames or Seconds for longer waits, so where a check stands between steps is part of what it
 * proves. The timing checks count 60 frames to the second.
 */
using System.Numerics;
using Trilane.Platform;

namespace Trilane.Game.Tests;

/// <summary>The screens, the wallet and the small controls of the game scene.</summary>
public class ScreensAndWalletTests
{
    [Fact]
    public void A_screen_switch_happens_one_frame_later_and_reads_the_race_flags_then()
    {
        using var race = new RaceFixture();
        race.UntilStartable();
        race.Ui.SetUI(UIManager.UIState.Bonus, false);
        // Checked before any step: the request alone must leave the old screen up and the new one
        // hidden.
        Assert.False(race.Ui._bonusUI!.ActiveSelf);
        Assert.True(race.Ui._beforeGame!.ActiveSelf);
        race.Host.Step();
        Assert.True(race.Ui._bonusUI.ActiveSelf);
        Assert.False(race.Ui._beforeGame.ActiveSelf);

        // The reset clears isWin right after asking for the before-game screen: no coin refresh
        // and no unlock-panel reset then; with isWin still set both happen.
        foreach (var winStaysSet in new[] { false, true })
        {
            // Opening the unlock panel hides cantUnlockUIPart, and the coins are hidden by hand,
            // so if either is active after the step, the switch itself turned it on.
            race.Ui.ActivateUnlockUI(new LevelPart());
            race.Ui._uıCoins!.SetActive(false);
            race.Game.isWin = true;
            race.Ui.SetUI(UIManager.UIState.BeforeGame, true);
            // Changed between the request and the frame that carries it out, so the asserts below
            // show which of the two moments decides.
            race.Game.isWin = winStaysSet;
            race.Host.Step();
            Assert.True(race.Ui._beforeGame.ActiveSelf);
            Assert.Equal(winStaysSet, race.Ui.cantUnlockUIPart!.ActiveSelf);
            Assert.Equal(winStaysSet, race.Ui._uıCoins.ActiveSelf);
        }

        // An undefined state must fail at the call itself, not a frame later when the switch would
        // run.
        Assert.Throws<ArgumentOutOfRangeException>(() => race.Ui.SetUI((UIManager.UIState)42, false));
    }

    /// <summary>
    /// The saved level counts from zero, so 2 is shown as "LEVEL 3". The store button opens from
    /// saved level 1, the name field and both upgrade buttons from 2, and the hand is gone at 3.
    /// </summary>
    [Theory]
    [InlineData(0, false, false, true)]
    [InlineData(1, true, false, true)]
    [InlineData(2, true, true, true)]
    [InlineData(3, true, true, false)]
    public void The_before_game_screen_opens_its_buttons_level_by_level(int level, bool store, bool rest, bool hand)
    {
        using var race = new RaceFixture(s => s.SetInt("Level", level));
        race.Host.Step();
        Assert.Equal($"LEVEL {level + 1}", race.Ui._levelText!.Value);
        Assert.Equal((store, rest, rest, rest, hand),
            (race.Ui._storeBtn!.ActiveSelf, race.Ui._inputField!.ActiveSelf, race.Ui._upgradeBtn!.ActiveSelf, race.Ui._upgradeBtn2!.ActiveSelf, race.Ui._gidipGelenElObjesi!.ActiveSelf));
        Assert.False(race.Ui._butonssdasd!.ActiveSelf);
        race.Seconds(1.25f);
        Assert.True(race.Ui._butonssdasd.ActiveSelf);
    }

    [Fact]
    public void The_win_screen_titles_the_level_just_passed()
    {
        using var race = new RaceFixture(s => s.SetInt("Level", 5));
        race.StartRace();
        race.Win(place: 2);
        race.Host.Step();
        var ui = race.Ui;
        // Saved level 5 is played as level 6, and the titles must still say 6 after the win, with
        // 7 only as the next level. A title that had already moved on would read "LEVEL 7".
        Assert.Equal(("LEVEL 6", "LEVEL 6", "6", "7", "6/100", "2nd"),
            (ui._levelText!.Value, ui._levelTextInGame!.Value, ui._inGameLevelText!.Value, ui._inGameNextLevelText!.Value, ui._bölü100!.Value, ui.placeText!.Value));
        Assert.False(ui.firstImageWithCrown!.ActiveSelf);
        Assert.True(ui.notFirstImageWithoutCrown!.ActiveSelf);
    }

    /// <summary>
    /// Places beyond the third share the "3rd" text, as 7 shows, and the two images are exact
    /// opposites: the crown is for place 1 alone.
    /// </summary>
    [Theory]
    [InlineData(1, "1st", true)]
    [InlineData(2, "2nd", false)]
    [InlineData(3, "3rd", false)]
    [InlineData(7, "3rd", false)]
    public void The_win_place_sets_the_text_and_the_crown(int place, string text, bool crown)
    {
        using var race = new RaceFixture();
        race.Ui.SetModificationsOnWinUI(place);
        Assert.Equal((text, crown, !crown), (race.Ui.placeText!.Value, race.Ui.firstImageWithCrown!.ActiveSelf, race.Ui.notFirstImageWithoutCrown!.ActiveSelf));
    }

    [Fact]
    public void During_a_win_the_balance_counts_up_over_two_seconds_after_a_one_second_pause()
    {
        using var race = new RaceFixture(s => s.SetInt("Coin", 100));
        race.Host.Step();
        Assert.Equal("100", race.Ui._coinText!.Value);
        // Set directly, without running a race, so that AddCoin counts the label up instead of
        // changing it at once.
        race.Game.isWin = true;
        race.Ui.AddCoin(50);
        // The new balance is saved before any frame runs; only the label lags behind.
        Assert.Equal(150, race.Settings.GetInt("Coin"));
        Assert.True(race.Ui._uıCoins!.ActiveSelf);

        var seen = new List<int>();
        for (int frame = 0; frame < 200; frame++)
        {
            race.Host.Step();
            seen.Add(int.Parse(race.Ui._coinText.Value));
        }
        Assert.All(seen.Take(59), v => Assert.Equal(100, v));
        // Equal to its own sorted copy, so the label never steps backwards while counting.
        Assert.Equal(seen.OrderBy(v => v), seen);
        // Index 119 is the 120th frame: one second of pause and one of the two counting seconds,
        // so about 100 + 50 / 2 = 125. The count should end near frame 180; the checks on either
        // side leave a frame or two of slack.
        Assert.InRange(seen[59 + 60], 120, 130);     // half way through the count
        Assert.True(seen[59 + 118] < 150);
        Assert.All(seen.Skip(59 + 122), v => Assert.Equal(150, v));
        Assert.Equal(race.Ui.coinCount, race.Ui.oldCoinCount);
        Assert.Equal(race.Ui._coinText.Value, race.Ui._coinText2!.Value);
    }

    [Fact]
    public void A_debit_needs_the_coins_and_a_refused_one_bumps_the_balance()
    {
        using var race = new RaceFixture(s => s.SetInt("Coin", 9));
        race.Host.Step();
        Assert.False(race.Ui.ReduceCoin(10));
        Assert.Equal((9, 9), (race.Ui.coinCount, race.Settings.GetInt("Coin")));
        // The bump scales the parent of the text, so the scale is read there: near 1.1 after 0.3 s
        // and back to 1 by 0.65 s.
        var pill = race.Ui._coinText!.Transform.Parent!;
        race.Seconds(0.3f);
        Assert.InRange(pill.LocalScale.X, 1.09f, 1.11f);
        race.Seconds(0.35f);
        Assert.Equal(1f, pill.LocalScale.X, 3);

        // Spending the exact balance is allowed. Outside a win the label follows at once, with no
        // step in between.
        Assert.True(race.Ui.ReduceCoin(9));
        Assert.Equal((0, 0, "0"), (race.Ui.coinCount, race.Settings.GetInt("Coin"), race.Ui._coinText.Value));
    }

    /// <summary>
    /// The first row would pass the int limit by 5 and wrap to a negative balance. The last row
    /// shows that a negative amount is taken as it is, with no floor at zero.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 5, 10, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData(10, -20, -10)]
    public void Wallet_sums_saturate_instead_of_wrapping(int balance, int amount, int expected)
    {
        using var race = new RaceFixture(s => { s.SetInt("Coin", balance); s.SetInt("totalCollectedCoinCount", balance); });
        race.Host.Step();
        race.Ui.AddCoin(amount);
        Assert.Equal((expected, expected), (race.Settings.GetInt("Coin"), race.Settings.GetInt("totalCollectedCoinCount")));
    }

    [Fact]
    public void The_multiplied_claim_saturates_a_huge_level_reward()
    {
        using var race = new RaceFixture();
        race.StartRace();
        race.Win();
        race.Game.multi = 5;
        // Five times 1,073,741,823 is 5,368,709,115. Plain int arithmetic would wrap that to
        // 1,073,741,819, a believable positive balance, so only the exact maximum proves the
        // clamp.
        race.Game.lastLevelCoin = int.MaxValue / 2;
        race.Game.AddThisLevelRewardedCoin();
        Assert.Equal(int.MaxValue, race.Settings.GetInt("Coin"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(8)]
    public void The_feedback_line_never_repeats_and_copes_with_few_lines(int lines)
    {
        using var race = new RaceFixture();
        race.Host.Step();
        var ui = race.Ui;
        ui.plugInFeedbackUIStrings = Enumerable.Range(0, lines).Select(i => "line " + i).ToList();
        // The line's parent is what gets shown or hidden; with an empty list it must stay hidden.
        var parent = ui.plugInFeedbackUI!.Transform.Parent!.SceneObject;
        string? last = null;
        for (int i = 0; i < 40; i++)
        {
            ui.ActivatePlugInFeedback();
            Assert.Equal(lines > 0, parent.ActiveSelf);
            if (lines == 0) continue;
            var shown = ui.plugInFeedbackUI.Value;
            Assert.Contains(shown, ui.plugInFeedbackUIStrings);
            // With one line a repeat is unavoidable, so only longer lists are held to the rule;
            // with two, the lines must alternate. The first pass compares against null and so
            // passes.
            if (lines > 1) Assert.NotEqual(last, shown);
            last = shown;
        }
    }

    [Fact]
    public void The_name_field_shows_and_stores_the_player_name()
    {
        // The braces dispose this fixture before the second is built. Level 2 is seeded because
        // the name field is first active there.
        using (var fresh = new RaceFixture(s => s.SetInt("Level", 2)))
        {
            fresh.Host.Step();
            Assert.Equal("Player", fresh.Ui.nameInputField!.Value);
        }
        using var race = new RaceFixture(s => { s.SetInt("Level", 2); s.SetString("playerInputName", "Mira"); });
        race.Seconds(1.3f);
        var field = race.Ui.nameInputField!;
        Assert.Equal("Mira", field.Value);

        // Goes through real input: the tap gives focus, Backspace cuts "Mira" to "Mir", the typed
        // letter makes "Miro", and the saved name is read after Enter.
        race.Host.Tap(RaceFixture.ScreenPointOf(field.Transform));
        Assert.True(field.IsFocused);
        race.Host.PressKey(Key.Backspace);
        race.Host.Type("o");
        race.Host.Step();
        race.Host.PressKey(Key.Enter);
        Assert.Equal("Miro", race.Settings.GetString("playerInputName"));
    }

    [Fact]
    public void The_settings_drop_down_slides_its_rows_out_and_turns_round_mid_way()
    {
        using var race = new RaceFixture();
        race.Seconds(1.3f);
        var drop = SceneObject.FindObjectOfType<SettingDropDown>()!;
        var up = drop._up!.SceneObject.RectTransform!;
        var down = drop._down!.SceneObject.RectTransform!;
        Assert.Equal(0f, drop._up.Alpha);

        drop.Change();
        race.Seconds(1.05f);
        Assert.True(drop.open);
        // Compared exactly: the slide must land on its end position, not merely close to it.
        Assert.Equal(new Vector2(0, -177.9998f), up.AnchoredPosition);
        Assert.Equal(new Vector2(0, -329f), down.AnchoredPosition);
        Assert.Equal((1f, 1f), (drop._up.Alpha, drop._down.Alpha));

        drop.Change();
        race.Seconds(0.5f);
        var mid = up.AnchoredPosition.Y;
        // Pressed while the rows are half way up. Lower means a smaller Y, so one frame later Y
        // must already be below mid, and the rows must still reach the full open position.
        drop.Change();
        race.Host.Step();
        Assert.True(up.AnchoredPosition.Y < mid, "a press mid-way turns the rows back down");
        race.Seconds(1.05f);
        Assert.Equal(-177.9998f, up.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void The_unlock_panel_shows_the_next_part_only_when_there_is_one()
    {
        using var race = new RaceFixture();
        race.Host.Step();
        var ui = race.Ui;
        // Three appended objects make index 2 valid for nextOpenIndexOfItsPrefab, whatever the
        // list held before.
        LevelPartContainer.I!.unlockPartObjectsSecondScene.AddRange([new SceneObject("a"), new SceneObject("b"), new SceneObject("c")]);
        var part = new LevelPart { openName = "Wheel", nextOpenName = "Hammer", remainingLevelCount = 3, nextOpenIndexOfItsPrefab = 2 };
        ui.ActivateUnlockUI(part);
        Assert.Equal(("Wheel", "Wheel", "Hammer", "3"), (ui.leftUnlockStartName!.Value, ui.leftUnlockEndName!.Value, ui.rightUnlockName!.Value, ui.rightRemainingLevelText!.Value));
        Assert.Equal((false, true, true, true, true), (ui.cantUnlockUIPart!.ActiveSelf, ui.leftUnlockUIPart!.ActiveSelf, ui.leftUnlockScene!.ActiveSelf, ui.rightUnlockUIPart!.ActiveSelf, ui.rightUnlockScene!.ActiveSelf));

        // Index 0 stands for "no next part", so the right-hand panel and its scene must both go.
        part.nextOpenIndexOfItsPrefab = 0;
        ui.ActivateUnlockUI(part);
        Assert.Equal((false, false), (ui.rightUnlockUIPart.ActiveSelf, ui.rightUnlockScene.ActiveSelf));
        ui.DeactivateUnlockUI();
        Assert.Equal((true, false, false), (ui.cantUnlockUIPart.ActiveSelf, ui.leftUnlockUIPart.ActiveSelf, ui.leftUnlockScene.ActiveSelf));
    }

    [Fact]
    public void The_end_screen_buttons_are_locked_for_three_seconds_after_a_switch()
    {
        using var race = new RaceFixture();
        race.StartRace();
        race.Win();
        var claim = WinMultiSetter.I!.normalButton!;
        race.Host.Step();
        race.Game.RestartButton();
        // Read before another frame runs, so the button must already be locked when RestartButton
        // returns.
        Assert.False(claim.Interactable);
        // The waits bracket the three seconds: still locked at 2.9 s, open by 3.05 s.
        race.Seconds(2.9f);
        Assert.False(claim.Interactable);
        race.Seconds(0.15f);
        Assert.True(claim.Interactable);
    }
}
