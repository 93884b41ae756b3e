/*
 * Drives rewarded ads through a running race with a scripted ad service and checks what each kind
 * of answer pays. Rewarded builds the script, WinScreen brings a race to its win screen, and the
 * tests then press the real buttons and step the host until RewardedManager stops waiting. Coin
 * totals are read before the press and compared afterwards, and the analytics events show whether
 * a reward was reported. The win screen, the shop button, the trail offer and the pause before an
 * interstitial are covered in turn.
 */
using Trilane.Platform;

namespace Trilane.Game.Tests;

/// <summary>Rewarded ads through the game scene: what each answer of the ad service pays, and the buttons that wait for it.</summary>
public class RewardRoutingTests
{
    /// <summary>
    /// Scripts one answer for showing and one for loading a rewarded ad. With load set to "fail" no
    /// ad becomes ready, whatever show says. The late delay of 8 seconds is longer than the 6
    /// second show timeout that WinScreen sets.
    /// </summary>
    private static ServiceScript Rewarded(string show, string load = "ok") => new()
    {
        Delay = 0.1f, AdSeconds = 0.5f, LateDelay = 8f,
        Shows = { [AdType.RewardedVideo] = AnswerScript.Parse([show], "test") },
        Loads = { [AdType.RewardedVideo] = AnswerScript.Parse([load], "test") },
    };

    /// <summary>
    /// Counts reward reports of one type, so a reward granted twice would show up as 2.
    /// </summary>
    private static int Rewards(RaceFixture race, string type) => race.EventsWhere("analytics", "Rewarded", "Type", type);

    /// <summary>A won level on its win screen, the rewarded ad ready.</summary>
    private static RaceFixture WinScreen(ServiceScript services, int levelCoins = 10, Action<SettingsStore>? preset = null)
    {
        var race = new RaceFixture(preset, services: services);
        race.StartRace();
        race.Win(levelCoins: levelCoins);
        Assert.True(race.Host.StepUntil(() => race.Ui._winUI!.ActiveSelf, 600));
        // A shorter wait for an ad that never answers.
        VelmoraSDKBehaviour.Instance!.adManager!.ShowTimeoutSeconds = 6f;
        return race;
    }

    [Theory]
    [InlineData("ok", true)]
    [InlineData("twice", true)]
    [InlineData("both", true)]
    [InlineData("fail", false)]
    [InlineData("noreward", false)]
    [InlineData("never", false)]
    [InlineData("throw", false)]
    public void The_multiplied_claim_pays_the_multiple_once_when_granted_and_nothing_otherwise_and_the_normal_claim_then_still_pays(string show, bool granted)
    {
        using var race = WinScreen(Rewarded(show));
        var multi = WinMultiSetter.I!;
        Assert.True(race.Host.StepUntil(() => multi.rewardedButton!.Interactable, 600), "no rewarded ad was ready");
        // All three are read before the press, since the claim changes the coin count.
        int before = race.Ui.coinCount, won = race.Game.lastLevelCoin, factor = race.Game.multi;
        Assert.Contains(factor, multi.degerler);
        multi.rewardedButton!.Press();
        // While the ad runs neither claim can be taken (a service that throws has already answered).
        if (RewardedManager.Instance!.IsWaitingForReward) Assert.False(multi.rewardedButton.Interactable || multi.normalButton!.Interactable);

        Assert.True(race.Host.StepUntil(() => !RewardedManager.Instance!.IsWaitingForReward, 60 * 10), "the request never ended");
        // The extra second gives a repeated answer, as in "twice", time to arrive before results
        // and coins are counted.
        race.Seconds(1f);
        Assert.Equal(1, RewardedManager.Instance!.resultCount);
        if (granted)
        {
            // The whole win is multiplied, not added on top of a normal claim: a win of 60 with
            // factor 3 raises the count by 180, not 240.
            Assert.Equal(before + factor * won, race.Ui.coinCount);
            Assert.Equal(1, Rewards(race, "MultiReward"));
            Assert.True(LevelEndManager.I!.IsClaimed);
            return;
        }
        Assert.Equal(before, race.Ui.coinCount);
        Assert.Equal(0, race.Events("analytics", "Rewarded"));
        Assert.True(multi.normalButton!.Interactable, "the normal claim stayed off after a failed ad");
        Assert.False(LevelEndManager.I!.IsClaimed);
        // After a failed ad the level must still be claimable, for the plain amount without the
        // factor.
        multi.normalButton.Press();
        Assert.Equal(before + won, race.Ui.coinCount);
    }

    [Fact]
    public void Without_a_ready_ad_the_win_screen_shows_the_loading_sign_and_no_multiplier_and_only_the_normal_claim_works()
    {
        using var race = WinScreen(Rewarded("ok", load: "fail"));
        race.Seconds(2f);
        var multi = WinMultiSetter.I!;
        // In order: the loading sign is on, the ad icon is off, and the rewarded button takes no
        // presses.
        Assert.Equal((true, false, false), (multi.winLoading!.ActiveSelf, multi.winAdIcon!.ActiveSelf, multi.rewardedButton!.Interactable));
        Assert.All(multi.ucbesgörsel, v => Assert.False(v.ActiveSelf));
        int before = race.Ui.coinCount, won = race.Game.lastLevelCoin;
        // Pressing the disabled button must not reach the ad service, so no show request may be
        // logged.
        multi.rewardedButton.Press();
        Assert.Equal(0, race.Events("ads", "ShowRewarded"));
        multi.normalButton!.Press();
        Assert.Equal(before + won, race.Ui.coinCount);
    }

    [Theory]
    [InlineData("ok", 200)]
    [InlineData("twice", 200)]
    [InlineData("fail", 0)]
    [InlineData("noreward", 0)]
    public void The_shop_coin_button_shows_and_pays_the_amount_of_the_price_step_once(string show, int paid)
    {
        using var race = new RaceFixture(s => s.SetInt("Level", 2), services: Rewarded(show));
        race.UntilStartable();
        var data = PlayerData.Instance!;
        // Two purchases put the shop's price step at 2, which selects the third of the amounts set
        // below, 200.
        data.Buy(ShopType.one, 1);
        data.Buy(ShopType.one, 2);
        var shop = ShopManager.Instance!;
        shop.OpenShop();
        Assert.Equal(2, shop.Count);
        var button = ShopRewarded.I!;
        button.RewardedAmounts = [100, 150, 200];
        // Run after the amounts are replaced, so the button's text is worked out from the new
        // list.
        button.CheckRewarded();
        Assert.True(race.Host.StepUntil(() => button.RewardedButton!.Interactable, 600), "no rewarded ad was ready");
        Assert.Equal("+200", button.rewardText!.Value);
        Assert.True(button.AdIconPage1!.ActiveSelf);
        int before = race.Ui.coinCount;

        button.RewardedButton!.Press();
        Assert.False(button.RewardedButton.Interactable);
        Assert.True(button.LoadingPage1!.ActiveSelf);
        Assert.True(race.Host.StepUntil(() => !RewardedManager.Instance!.IsWaitingForReward, 60 * 10));
        // Leaves time for a second answer; with "twice" the count must still rise by 200 and not
        // 400.
        race.Seconds(1f);
        Assert.Equal(before + paid, race.Ui.coinCount);
        Assert.Equal(paid > 0 ? 1 : 0, Rewards(race, "ShopCoin"));
        // Once the next ad is in, the button takes presses again either way.
        Assert.True(race.Host.StepUntil(() => button.RewardedButton.Interactable, 600));
    }

    [Fact]
    public void A_failed_trail_ad_skips_to_the_level_end_once_without_the_trail()
    {
        using var race = new RaceFixture(s => s.SetInt("Level", 3), services: Rewarded("fail"));
        race.StartRace();
        var trails = TrailManager.I!;
        // Noted before the win, so the ownership check at the end asks about the trail that was on
        // offer.
        int offered = trails.trailIndex;
        race.Win();
        // Both conditions are needed: the trail screen can be up before its ad has loaded, and a
        // press would then do nothing.
        Assert.True(race.Host.StepUntil(() => race.Ui._trailLevelWinUI!.ActiveSelf && trails.trailRewardedBtn!.Interactable, 60 * 15));
        trails.trailRewardedBtn!.Press();
        Assert.True(race.Host.StepUntil(() => race.Ui._winUI!.ActiveSelf, 60 * 10), "the level end did not follow the failed ad");
        race.Seconds(1f);
        Assert.False(PlayerData.Instance!.CheckBuyed(ShopType.two, offered));
        Assert.Equal(0, race.Events("analytics", "Rewarded"));
        // The level is won once: one outcome, one win screen.
        Assert.Single(race.Outcomes);
        Assert.True(race.Game.isWin);
    }

    [Fact]
    public void No_interstitial_follows_a_rewarded_ad_within_the_countdown_whatever_its_answer()
    {
        using var race = new RaceFixture(services: Rewarded("noreward"));
        race.StartRace();
        // Runs the interstitial countdown below zero first. Otherwise the refusal further down
        // could come from the start of the race and not from the rewarded ad.
        race.Seconds(31f);
        race.Win(levelCoins: 10);
        Assert.True(race.Host.StepUntil(() => WinMultiSetter.I!.rewardedButton!.Interactable, 600));
        var manager = RewardedManager.Instance!;
        Assert.True(manager._interTimer < 0f, "the countdown had not run out before the ad");
        // Counts interstitial requests by their attribution events, so a call that is turned down
        // leaves the number unchanged.
        int Requests() => race.EventsWhere("attribution", "s_ad_request_sdk", "ad_type", "Interstitial");
        WinMultiSetter.I!.WinRewardedBTN();
        Assert.True(race.Host.StepUntil(() => !manager.IsWaitingForReward, 60 * 5));
        race.Seconds(5f);
        int before = Requests();
        manager.showInterstitial(false);
        Assert.Equal(before, Requests());
        // With the 5 seconds already run, 31 seconds have passed since the ad ended, the same wait
        // that emptied the countdown at the start. The next call must make exactly one request.
        race.Seconds(26f);
        manager.showInterstitial(false);
        Assert.Equal(before + 1, Requests());
    }
}
