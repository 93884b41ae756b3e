/*
 * Tests the income and level-end upgrades by pressing their buttons on the before-game screen.
 * Screen starts a race with a chosen wallet, swaps in short tracks built from a list of costs and
 * reloads the manager, so prices and multipliers are known numbers. Tests then buy with coins or,
 * when the wallet is too small, go through a scripted rewarded ad, and check the wallet, the
 * stored step, the labels and the multiplier in the tuning. A second class checks the validator
 * for the reward tables.
 */
using Trilane.Platform;

namespace Trilane.Game.Tests;

/// <summary>The two upgrade tracks on the before-game screen: bought with coins, at the top "MAX", or a step through an ad.</summary>
public class UpgradeTests
{
    private static UpgradeManager Upgrades => UpgradeManager.I!;

    /// <summary>
    /// Scripts one answer each for showing and loading. Passing "fail" for load keeps the button
    /// without an ad for the whole test.
    /// </summary>
    private static ServiceScript Rewarded(string show, string load = "ok") => new()
    {
        Delay = 0.1f, AdSeconds = 0.5f,
        Shows = { [AdType.RewardedVideo] = AnswerScript.Parse([show], "test") },
        Loads = { [AdType.RewardedVideo] = AnswerScript.Parse([load], "test") },
    };

    /// <summary>The before-game screen of the third level (the cards show) with short tracks and a wallet.</summary>
    private static RaceFixture Screen(int coins, int[] costs, ServiceScript? services = null)
    {
        var race = new RaceFixture(s => { s.SetInt("Level", 2); s.SetInt("Coin", coins); }, services: services);
        race.UntilStartable();
        // The cost at step i is the price of leaving it, so the last one is never charged. Costs
        // [100, 200, 300, 0] give multipliers 1, 1.5, 2 and 2.5.
        Upgrades.gemUpgrades = costs.Select((c, i) => new GemUpgrade { cost = c, gemMultiplier = 1f + 0.5f * i }).ToList();
        Upgrades.levelEndUpgrades = costs.Select((c, i) => new LevelEndUpgrade { cost = c, levelEndSegmentCount = i + 1 }).ToList();
        // Must follow the two assignments; it makes the manager take up the replaced tracks and
        // refresh what it shows.
        Upgrades.LoadUpgrades();
        return race;
    }

    [Fact]
    public void A_track_of_four_steps_takes_exactly_three_purchases_then_reads_MAX_and_hides_its_prices()
    {
        // Each track costs 100 + 200 + 300 = 600 to the top, so both take 1200 of the 1300 coins
        // and 100 remain. The last refusals are therefore not for an empty wallet alone.
        using var race = Screen(1300, [100, 200, 300, 0]);
        Assert.True(race.Ui._upgradeBtn!.ActiveInHierarchy);
        Assert.Equal(("Level: 0", "100", "1.00"), (Upgrades.levelEndUpgradeCurrentLevelText!.Value, Upgrades.levelEndUpgradeNextLevelCostText!.Value, Upgrades.gemUpgradeCurrentLevelText!.Value));
        var effects = new List<ObjectType>();
        ObjectPooler.Spawning += (type, _, _) => effects.Add(type);
        for (int i = 0; i < 3; i++)
        {
            Assert.True(Upgrades.levelEndUpgradeButton!.Interactable);
            Upgrades.levelEndUpgradeButton.Press();
            Upgrades.gemUpgradeButton!.Press();
        }
        // Each purchase cheers on the player and glows on it.
        Assert.Equal(RunnerAnimatorSetup.UpgradeSpeed, race.Level.playerCharScript!.ragdollController!.TargetAnimator!.CurrentStateName);
        Assert.Equal(3, effects.Count(e => e == ObjectType.CharUpgradeGemParticle));
        Assert.Equal(3, effects.Count(e => e == ObjectType.CharUpgradeLevelEndParticle));
        Assert.Equal(100, race.Ui.coinCount);
        // Three purchases from step 0 end on index 3, the last of the four steps.
        Assert.Equal((3, 3), (race.Settings.GetInt(UpgradeManager.GemIndexKey), race.Settings.GetInt(UpgradeManager.LevelEndIndexKey)));
        Assert.Equal("Level: MAX", Upgrades.levelEndUpgradeCurrentLevelText.Value);
        Assert.Equal("2.50", Upgrades.gemUpgradeCurrentLevelText.Value);
        Assert.False(Upgrades.levelEndUpgradeNextLevelCostText.SceneObject.ActiveSelf);
        Assert.False(Upgrades.gemUpgradeNextLevelCostText!.SceneObject.ActiveSelf);
        Assert.False(Upgrades.levelEndUpgradeButton!.Interactable || Upgrades.gemUpgradeButton!.Interactable);
        Assert.Equal(2.5f, race.Tuning.gemMultiplier);

        // A fourth press buys nothing.
        Upgrades.LevelEndUpgradeToNext();
        // Called directly, past the disabled buttons, so the methods themselves have to stop at
        // the top step.
        Upgrades.GemUpgradeToNext();
        Assert.Equal(100, race.Ui.coinCount);
        Assert.Equal(3, race.Settings.GetInt(UpgradeManager.GemIndexKey));
    }

    [Fact]
    public void Short_of_coins_without_an_ad_nothing_is_bought_and_the_loading_sign_shows()
    {
        using var race = Screen(50, [60, 60, 0], Rewarded("ok", load: "fail"));
        race.Seconds(1f);
        // Refreshes the buttons after the load has had a second to fail, so they show the state
        // without an ad.
        Upgrades.CheckUpgrade();
        // In order: no ad icon, the loading sign on, and no bump object, as the step can be
        // neither bought nor watched for.
        Assert.Equal((false, true, false), (Upgrades.gemUpgradeAdObj!.ActiveSelf, Upgrades.gemUpgradeLoadingObj!.ActiveSelf, Upgrades.gemBumpObject!.ActiveSelf));
        Assert.False(Upgrades.gemUpgradeNextLevelCostText!.SceneObject.ActiveSelf);
        Upgrades.gemUpgradeButton!.Press();
        Assert.Equal(50, race.Ui.coinCount);
        Assert.Equal(0, Upgrades.gemUpgrade);
        Assert.Equal(0, race.Events("ads", "ShowRewarded"));
    }

    [Theory]
    [InlineData("ok", 1)]
    [InlineData("twice", 1)]
    [InlineData("noreward", 0)]
    [InlineData("fail", 0)]
    public void Short_of_coins_with_an_ad_ready_the_button_asks_for_the_ad_which_grants_one_step_once(string show, int steps)
    {
        using var race = Screen(50, [60, 60, 0], Rewarded(show));
        // CheckUpgrade runs on every poll because the manager's ad flags are read right after it;
        // the wait ends when the refresh has seen the loaded ad.
        Assert.True(race.Host.StepUntil(() => { Upgrades.CheckUpgrade(); return Upgrades.GemRewarded; }, 600), "no rewarded ad was ready");
        Assert.Equal((true, false), (Upgrades.gemUpgradeAdObj!.ActiveSelf, Upgrades.gemUpgradeLoadingObj!.ActiveSelf));
        Assert.True(Upgrades.levelEndRewarded);

        Upgrades.gemUpgradeButton!.Press();
        // Both buttons lock during the ad, though only one track asked for it.
        Assert.False(Upgrades.gemUpgradeButton.Interactable || Upgrades.levelEndUpgradeButton!.Interactable);
        Assert.True(race.Host.StepUntil(() => !RewardedManager.Instance!.IsWaitingForReward, 60 * 5));
        race.Host.Step();
        Assert.Equal(steps, Upgrades.gemUpgrade);
        // The reward belongs to the track whose button was pressed; the other must stay at step 0.
        Assert.Equal(0, Upgrades.levelEndUpgrade);
        // A step from an ad is free, so the 50 coins are untouched whatever the answer.
        Assert.Equal(50, race.Ui.coinCount);
        Assert.Equal(steps, race.EventsWhere("analytics", "Rewarded", "Type", "Upgrade"));
        // Refreshed at once: the buttons take presses again.
        Assert.True(Upgrades.gemUpgradeButton.Interactable && Upgrades.levelEndUpgradeButton!.Interactable);
        // One step on this track is 1 + 0.5 * 1 = 1.5; without a reward it stays at the first
        // step's 1.
        Assert.Equal(steps == 1 ? 1.5f : 1f, race.Tuning.gemMultiplier);
    }

    [Fact]
    public void A_level_won_after_an_income_step_pays_with_the_new_multiplier()
    {
        using var race = Screen(100, [100, 0]);
        Upgrades.gemUpgradeButton!.Press();
        Assert.Equal(1.5f, race.Tuning.gemMultiplier);
        race.StartRace();
        // No coins from the track itself, so the payout comes from the finishing place and the
        // multiplier only.
        race.Win(levelCoins: 0);
        // The first place's 50 coins, half again.
        Assert.Equal(75, race.Game.lastLevelCoin);
    }
}

/// <summary>
/// Runs the reward table validator on the shipped tables, which must give no problems, and on small
/// broken ones, whose problems must be named by step.
/// </summary>
public class RewardContentCheckTests
{
    [Fact]
    public void The_shipped_reward_tables_pass_and_broken_ones_are_named()
    {
        Assert.Empty(new RewardContentCheck().Check());
        // Three faults in one track: three steps where ten are needed, a price of 0 on step 1
        // although a step follows it, and a value that falls from 1 to 0.5.
        var broken = RewardContentCheck.Track("t", [(1f, 10), (0.5f, 0), (2f, 0)]).Select(p => p.What).ToArray();
        Assert.Contains("has 3 steps, not 10", broken);
        Assert.Contains(broken, p => p.StartsWith("step 1 costs 0"));
        Assert.Contains("step 1 gives less than step 0", broken);
        // Compared as a full list, so the order counts and no further problem may appear: two
        // amounts cannot cover three price steps, and the amount at index 1 is 0.
        Assert.Equal(["has 2 amounts for 3 price steps", "step 1 pays 0"], RewardContentCheck.ShopCoins([5, 0], 3).Select(p => p.What).ToArray());
    }
}
