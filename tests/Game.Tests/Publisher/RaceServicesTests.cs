/*
 * Plays races in the real game scene through RaceFixture and checks the events, ads and coins that
 * follow. StartRace waits for the start screen and runs the countdown, Win makes the finish call
 * directly, and a claim is then made from the win screen. The assertions count or read entries of
 * the shared EventLog. Stored levels count from zero and reported ones from one, so a stored 3 is
 * logged as Level_4.
 */
using Trilane.Platform;

namespace Trilane.Game.Tests;

/// <summary>The publisher services seen from the game scene: level events, the interstitial after a win claim, the rewarded multiplied claim.</summary>
public class RaceServicesTests
{
    [Fact]
    public void A_restart_reports_the_shown_level_its_whole_seconds_and_the_push_backs_and_a_new_start_clears_them()
    {
        using var race = new RaceFixture(s => s.SetInt("Level", 3));
        race.StartRace();
        // Read as soon as StartRace has seen play begin, with no frame in between, so it can serve
        // as the start time in the expected value below.
        float started = Time.GameTime;
        var start = race.LastEvent("attribution", "Level_4");
        Assert.Equal(("Start", null), ((string)start.Field("levelEvent")!, start.Field("level_name")));
        var analytics = race.LastEvent("analytics", "Level_4_Start");
        Assert.Equal("Start", analytics.Field("progressType"));
        Assert.Equal(1, race.Events("social", "Level_4_Start"));

        AnalyticsManager.IncHitCount();
        AnalyticsManager.IncHitCount();
        race.Seconds(12.7f);
        race.Game.RestartButton();
        var restart = race.LastEvent("analytics", "Restart");
        Assert.Equal(["level", "LevelTime", "HitCount"], restart.Fields.Select(f => f.Key).ToArray());
        // The start time is floored before the subtraction and the result floored again. A start
        // at 5.6 and a restart at 18.3 give floor(18.3 - 5) = 13, though only 12.7 seconds passed,
        // which is why the next line accepts both 12 and 13. No frame runs after the press, so
        // GameTime still has the value the game saw.
        Assert.Equal((4, MathF.Floor(Time.GameTime - MathF.Floor(started)), 2), ((int)restart.Field("level")!, (float)restart.Field("LevelTime")!, (int)restart.Field("HitCount")!));
        Assert.InRange((float)restart.Field("LevelTime")!, 12f, 13f);

        race.StartRace();
        // The count is static and outlives the destroyed level, so it is the new start that has to
        // bring it from 2 back to 0.
        Assert.Equal(0, AnalyticsManager._hitCount);
    }

    [Fact]
    public void A_win_reports_the_level_complete_and_a_bot_win_the_level_failed()
    {
        using var race = new RaceFixture(s => s.SetInt("Level", 6));
        race.StartRace();
        race.Win();
        Assert.True(race.Host.StepUntil(() => race.Ui._winUI!.ActiveSelf, 600));
        Assert.Equal("Complete", race.LastEvent("analytics", "Level_7_Complete").Field("progressType"));
        Assert.Equal("Finish", race.LastEvent("attribution", "Level_7").Field("levelEvent"));
        // Level 7 is neither among the first five nor a tenth.
        Assert.Equal(0, race.Events("social", "Level_7_Complete"));
    }

    [Fact]
    public void No_interstitial_before_the_first_win_then_one_after_a_win_claim_once_the_cooldown_allows()
    {
        using var race = new RaceFixture();
        race.StartRace();
        // A restart without a win is tried first: it must not even request an interstitial, so the
        // request event is counted and not just the shown ad.
        race.Game.RestartButton();
        race.Host.Step(5);
        Assert.Equal(0, race.EventsWhere("attribution", "s_ad_request_sdk", "ad_type", "Interstitial"));

        race.StartRace();
        // These 31 seconds let the cooldown run out before the win; the second race below is won
        // straight after its start and gets no ad.
        race.Seconds(31f);
        race.Win();
        Assert.True(race.Host.StepUntil(() => race.Ui._winUI!.ActiveSelf, 600));
        race.Seconds(1.5f);
        race.ClaimNormal();
        Assert.Equal(AdType.Interstitial, Assert.Single(AdOverlay.Open()).adType);
        Assert.Equal(1, race.Events("ads", "ShowInterstitial"));
        Assert.True(race.Host.StepUntil(() => AdOverlay.Open().Count == 0, 60 * 8), "the overlay stayed");
        Assert.Equal(1, race.EventsWhere("attribution", "s_ad_closed", "ad_type", "Interstitial"));

        // The next win comes too soon: the request stops at the game's own countdown.
        race.StartRace();
        race.Win();
        Assert.True(race.Host.StepUntil(() => race.Ui._winUI!.ActiveSelf, 600));
        race.Seconds(1.5f);
        race.ClaimNormal();
        // One more frame gives a wrongly granted ad the chance to open before the overlays are
        // checked.
        race.Host.Step();
        Assert.Empty(AdOverlay.Open());
        Assert.Equal(1, race.Events("ads", "ShowInterstitial"));
    }

    [Fact]
    public void The_multiplied_claim_plays_a_rewarded_ad_and_pays_the_multiple_once_it_has_granted()
    {
        using var race = new RaceFixture();
        race.StartRace();
        race.Win(levelCoins: 10);
        Assert.True(race.Host.StepUntil(() => race.Ui._winUI!.ActiveSelf, 600));
        race.Seconds(1.5f);
        var multi = WinMultiSetter.I!;
        Assert.True(multi.rewardedButton!.Interactable, "no rewarded ad was ready on the win screen");
        // All three are read before the press, because a paid claim sets lastLevelCoin back to
        // zero.
        int coins = race.Ui.coinCount, won = race.Game.lastLevelCoin, factor = race.Game.multi;
        multi.rewardedButton.Press();
        Assert.Equal(AdType.RewardedVideo, Assert.Single(AdOverlay.Open()).adType);
        // Both claim buttons must be off while the ad is open, or the same win could be claimed
        // twice.
        Assert.False(multi.rewardedButton.Interactable || multi.normalButton!.Interactable);
        race.Host.Step(30);
        Assert.Equal(coins, race.Ui.coinCount);
        Assert.True(race.Host.StepUntil(() => AdOverlay.Open().Count == 0, 60 * 8));
        race.Host.Step(5);
        Assert.Equal(coins + factor * won, race.Ui.coinCount);
        var reward = race.LastEvent("analytics", "Rewarded");
        // The win has already raised the stored level from 0 to 1, so the reward event carries 2,
        // the level that comes next, and not the one just won.
        Assert.Equal(("MultiReward", 2), ((string)reward.Field("Type")!, (int)reward.Field("level")!));
    }
}
