/*
 * Plays whole levels to their win screen and follows the skin offer that comes after the claim.
 * WinToWinScreen does the shared part; a test then claims the coins, waits for the reveal and
 * reads the bar, the buttons and the stored settings. The current offer and the position in the
 * offer order live in the settings, which is how one skin carries over from level to level. Other
 * tests preset those keys or buy skins beforehand to reach the ends of the order, and FillStart is
 * checked on its own.
 */
using Trilane.Platform;

namespace Trilane.Game.Tests;

/// <summary>The level-end skin bar: a quarter per won level, the offer order it walks, and the skin taken through an ad.</summary>
public class SkinUnlockTests
{
    private static LevelEndManager End => LevelEndManager.I!;

    private static ServiceScript Rewarded(string show) => new()
    {
        Delay = 0.1f, AdSeconds = 0.5f,
        Shows = { [AdType.RewardedVideo] = AnswerScript.Parse([show], "test") },
    };

    /// <summary>Races and wins the current level, through a trail offer if one comes, up to the win screen.</summary>
    private static void WinToWinScreen(RaceFixture race)
    {
        race.StartRace();
        race.Win(levelCoins: 10);
        // Either screen may come first, as some levels put a trail offer before the win screen.
        // Waiting for the win screen alone would run out of steps on those levels.
        Assert.True(race.Host.StepUntil(() => race.Ui._winUI!.ActiveSelf || race.Ui._trailLevelWinUI!.ActiveSelf, 60 * 10));
        if (race.Ui._trailLevelWinUI!.ActiveSelf)
        {
            TrailManager.I!.Skip();
            Assert.True(race.Host.StepUntil(() => race.Ui._winUI!.ActiveSelf, 60 * 10));
        }
    }

    [Fact]
    public void Four_won_levels_fill_one_offer_from_0_to_100_percent_then_its_ad_gives_the_skin_and_the_player_wears_it()
    {
        using var race = new RaceFixture(services: Rewarded("ok"));
        int offer = -1;
        // Each pair is the percentage at which the bar starts and ends for one won level.
        foreach (var (from, to) in new[] { (0, 25), (25, 50), (50, 75), (75, 100) })
        {
            WinToWinScreen(race);
            int paid = race.Game.lastLevelCoin, before = race.Ui.coinCount;
            race.Game.ClaimNormal();
            Assert.Equal(before + paid, race.Ui.coinCount);
            // The panel opens only after the reveal delay; the extra tenth of a second puts the
            // check just past it, while the text still shows the starting value.
            race.Seconds(LevelEndManager.RevealDelay + 0.1f);
            Assert.True(End._skinOfferUI!.ActiveSelf);
            Assert.False(End._normalLevelEndUI!.ActiveSelf);
            Assert.Equal(from + "%", End._skinProgressText!.Value);
            // The fill image covers the part not yet earned, so it shrinks as the percentage
            // grows: at 25% it is 0.75.
            Assert.Equal(1f - from / 100f, End._skinOfferFill!.FillAmount, 3);
            Assert.True(race.Host.StepUntil(() => End.CanLeaveOffer, 60 * 5), "the bar never filled");
            Assert.Equal(to + "%", End._skinProgressText.Value);
            // Taken from the first level and then held, so the later rounds can prove that the
            // offer did not change.
            if (offer < 0) offer = End.thisLevelOffer;
            Assert.True(offer > 0, "no skin was offered");
            // The same skin is filled level after level; only the full bar offers the ad.
            Assert.Equal(offer, End.thisLevelOffer);
            Assert.Equal(to == 100, End._skinRewardedNextGO!.ActiveSelf);
            Assert.Equal(to != 100, End._skinNextGO!.ActiveSelf);
            if (to < 100)
            {
                // The unfinished offer must be stored, because the next level reads it back to go
                // on with the same skin.
                Assert.Equal(offer, race.Settings.GetInt(LevelEndManager.CurrentSkinOfferKey));
                End._skinNormalBTN!.Press();
                Assert.True(race.Host.StepUntil(() => race.Game.startable, 60 * 10));
            }
        }
        // A full bar clears the stored offer, even before its ad has been watched, so the next
        // level starts on another skin.
        Assert.Equal(-1, race.Settings.GetInt(LevelEndManager.CurrentSkinOfferKey));
        Assert.True(End._shopSceneSkipEndObject!.ActiveSelf);
        // The save is read before the ad and compared afterwards, to show that the new skin
        // reached the disk and not just memory.
        var file = File.ReadAllBytes(race.SavePath);
        Assert.True(race.Host.StepUntil(() => End._skinRewardedBTN!.Interactable, 600));
        End._skinRewardedBTN!.Press();
        // The other way out is closed while the ad runs, so the player cannot leave before the
        // answer.
        Assert.False(End._skinNormalBTN2!.Interactable);
        Assert.True(race.Host.StepUntil(() => race.Game.startable && race.Ui.LastShownState == UIManager.UIState.BeforeGame, 60 * 10));
        Assert.True(PlayerData.Instance!.CheckBuyed(ShopType.one, offer));
        Assert.Equal(offer, race.Settings.GetInt(ShopManager.LastSelectedKey));
        Assert.False(file.AsSpan().SequenceEqual(File.ReadAllBytes(race.SavePath)));
        Assert.Equal(1, race.EventsWhere("analytics", "Rewarded", "Type", "Skin"));
    }

    [Fact]
    public void A_failed_skin_ad_gives_nothing_and_the_ways_on_come_back()
    {
        using var race = new RaceFixture(s => s.SetInt("Level", 2), services: Rewarded("fail"));
        WinToWinScreen(race);
        // Level 3 won: the bar fills from 75 to 100 percent in one go.
        race.Game.ClaimNormal();
        Assert.True(race.Host.StepUntil(() => End.CanLeaveOffer && End._skinRewardedBTN!.Interactable, 60 * 10));
        int offer = End.thisLevelOffer;
        End._skinRewardedBTN!.Press();
        // Waits for the answer itself; the way on may only come back once the request has ended.
        Assert.True(race.Host.StepUntil(() => !RewardedManager.Instance!.IsWaitingForReward, 60 * 5));
        Assert.True(End._skinNormalBTN2!.Interactable);
        Assert.False(PlayerData.Instance!.CheckBuyed(ShopType.one, offer));
        Assert.Equal(0, race.Events("analytics", "Rewarded"));
        End._skinNormalBTN2.Press();
        Assert.True(race.Host.StepUntil(() => race.Game.startable, 60 * 10));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void With_every_offered_skin_owned_the_walk_stores_999_skips_the_panel_and_the_coins_are_still_paid(bool rewarded)
    {
        // Starts the walk at position 1 of the order, so it has to pass the remaining owned skins
        // before it runs out.
        using var race = new RaceFixture(s => s.SetInt(LevelEndManager.SkinOfferCountKey, 1));
        race.UntilStartable();
        var custom = CustomizationManager.I!;
        custom.OfferOrder = [3, 4, 5];
        foreach (var i in custom.OfferOrder) PlayerData.Instance!.Buy(ShopType.one, i);
        // Nothing unowned at all either, so no random pick saves the offer.
        for (int i = 0; i < PlayerData.Instance!.data.TypeOneShopObject.Length; i++) PlayerData.Instance.Buy(ShopType.one, i);
        WinToWinScreen(race);
        // Fixes the factor, so the rewarded case must pay three times the win and the plain case
        // once.
        race.Game.multi = 3;
        int won = race.Game.lastLevelCoin, before = race.Ui.coinCount;
        if (rewarded) End.OpenSkinWithRewarded(); else End.OpenSkinUI();
        Assert.Equal(before + (rewarded ? 3 : 1) * won, race.Ui.coinCount);
        Assert.Equal(LevelEndManager.OrderExhausted, race.Settings.GetInt(LevelEndManager.SkinOfferCountKey));
        // The claim pays at once, but the next level is not ready yet; the following seconds check
        // that the panel stays closed in between.
        Assert.False(race.Game.startable);
        race.Seconds(2.5f);
        Assert.False(End._skinOfferUI!.ActiveSelf);
        Assert.True(race.Host.StepUntil(() => race.Game.startable, 60 * 10));
    }

    [Fact]
    public void Leaving_the_level_end_during_the_reveal_ends_it_without_its_panel_or_the_camera_turn()
    {
        using var race = new RaceFixture(s => s.SetInt("Level", 1));
        WinToWinScreen(race);
        race.Game.ClaimNormal();
        // Half a second after the claim the reveal is still pending, which is the state this test
        // needs to leave from.
        race.Seconds(0.5f);
        race.Game.RestartAfterWin();
        // Runs well past the moment the panel would have opened, so a reveal that was still alive
        // would show itself.
        race.Seconds(LevelEndManager.RevealDelay + 2.5f);
        Assert.False(End._skinOfferUI!.ActiveInHierarchy);
        Assert.False(CameraManager.isOverridingRot);
        Assert.True(race.Host.StepUntil(() => race.Game.startable, 60 * 10));
        Assert.Equal(1, LevelManager.LevelCount);
        Assert.False(CameraManager.isOverridingRot);
    }

    [Fact]
    public void Past_the_offer_order_an_unowned_skin_is_picked_at_random()
    {
        using var race = new RaceFixture(s => s.SetInt(LevelEndManager.SkinOfferCountKey, LevelEndManager.OrderExhausted));
        race.UntilStartable();
        var data = PlayerData.Instance!;
        // Leaves skin 7 as the only one not owned, so the random pick has a single possible
        // result.
        for (int i = 0; i < data.data.TypeOneShopObject.Length; i++) if (i != 7) data.Buy(ShopType.one, i);
        Assert.True(End.CanSetSkin());
        Assert.Equal((7, 7), (End.currentSkinOffer, End.thisLevelOffer));
        Assert.Equal(7, race.Settings.GetInt(LevelEndManager.CurrentSkinOfferKey));
    }

    /// <summary>
    /// The values repeat every four levels, as (levelCount + 3) % 4 quarters: 1 gives 0, 4 gives
    /// 0.75 and 5 starts again at 0. A count of 0 gives 3 quarters and not a negative fill.
    /// </summary>
    [Theory]
    [InlineData(1, 0f)]
    [InlineData(2, 0.25f)]
    [InlineData(3, 0.5f)]
    [InlineData(4, 0.75f)]
    [InlineData(5, 0f)]
    [InlineData(0, 0.75f)]
    public void The_bar_starts_a_quarter_further_for_each_won_level_four_to_a_skin(int levelCount, float from) =>
        Assert.Equal(from, LevelEndManager.FillStart(levelCount));
}
