/*
 * Starts the publisher layer with very short service delays and reads what it sends to
 * attribution, bidding, ads, analytics and revenue. A script is filled in before the fixture
 * starts the layer, the host is stepped until the remote values are applied or the ads are loaded,
 * and the logged calls are then compared. Tests that show ads use a 0.2 s ad length and ignore the
 * interval, so several rounds fit into a few seconds.
 */
using Trilane.Platform;

namespace Trilane.Game.Tests;

/// <summary>What the layer reports once it is up: experiments, header bids, paid impressions.</summary>
public class StartUpEventsTests
{
    [Fact]
    public void Each_remote_experiment_goes_to_attribution_with_its_name_and_value()
    {
        var script = new ServiceScript { Delay = 0.05f };
        script.RemoteConfig["VelmoraExperiment_Speed"] = "fast";
        script.RemoteConfig["VelmoraExperiment_Colour"] = "blue";
        // Lacks the VelmoraExperiment_ prefix, so it must not be reported; for the other two the
        // prefix is cut off and the rest becomes the experiment name.
        script.RemoteConfig["SomethingElse"] = "x";
        using var f = new PublisherFixture(script);
        Assert.True(f.Host.StepUntil(() => f.Front.isRemoteConfigApplied, 120));
        // Sorted by name, so the comparison does not depend on the order in which the experiments
        // are sent.
        var experiments = f.Calls("attribution", "velmora_experiment").Select(e => ((string)e.Field("experiment_name")!, (string)e.Field("test_group_id")!)).OrderBy(x => x.Item1).ToArray();
        Assert.Equal([("Colour", "blue"), ("Speed", "fast")], experiments);
    }

    [Theory]
    [InlineData("ok", "bid_ad_response")]
    [InlineData("fail", "bid_ad_error")]
    public void Only_the_first_interstitial_and_rewarded_loads_wait_for_a_bid_and_carry_its_answer(string bid, string key)
    {
        // A script with one answer repeats it, so both first bids end the same way in a run.
        var script = new ServiceScript { Delay = 0.05f, AdSeconds = 0.2f, Bidding = AnswerScript.Parse([bid], "test") };
        using var f = new PublisherFixture(script);
        f.UntilLoaded();
        Assert.Equal(["Interstitial", "Video"], f.Calls("bidding", "Request").Select(e => e.Field("kind")!.ToString()!).Order().ToArray());
        Assert.All(f.Calls("ads", "SetLocalExtraParameter"), e => Assert.Equal(key, e.Field("key")));
        Assert.Equal(key, f.Calls("ads", "LoadRewarded").First().Field("bid"));
        // A second round of loads goes straight to the service.
        VelmoraSDK.Monetization.ShowInterstitial("Default", null, null, ignoreInterval: true);
        // Both conditions are needed: the count shows that the second load was sent, the
        // availability that it was answered.
        Assert.True(f.Host.StepUntil(() => f.Count("ads", "LoadInterstitial") >= 2 && f.Ads.IsAdAvailable(AdType.Interstitial), 300));
        // Still the two requests of the first round, although an interstitial has been loaded
        // again.
        Assert.Equal(2, f.Count("bidding", "Request"));
    }

    [Fact]
    public void A_paid_impression_reports_its_revenue_once_and_the_first_of_a_type_once_per_install()
    {
        using var f = new PublisherFixture(new ServiceScript { Delay = 0.05f, AdSeconds = 0.2f });
        f.UntilLoaded();
        for (int i = 0; i < 2; i++)
        {
            VelmoraSDK.Monetization.ShowInterstitial("Default", null, null, ignoreInterval: true);
            // The ad must have closed and the next one loaded, or the second round would have
            // nothing to show.
            Assert.True(f.Host.StepUntil(() => !f.Ads.IsShowingAd && f.Ads.IsAdAvailable(AdType.Interstitial), 600));
        }
        var impressions = f.Calls("analytics", "ad_impression").ToArray();
        Assert.Equal(2, impressions.Length);
        Assert.Equal(["ad_platform", "ad_source", "ad_unit_name", "ad_format", "currency", "value"], impressions[0].Fields.Select(x => x.Key).ToArray());
        Assert.Equal(("DesktopAds", "USD", 0.008), ((string)impressions[0].Field("ad_source")!, (string)impressions[0].Field("currency")!, (double)impressions[0].Field("value")!));
        Assert.Equal(2, f.Count("revenue", "TrackAdRevenue"));
        Assert.All(f.Calls("revenue", "TrackAdRevenue"), e => Assert.Equal(IdMask.Mask(f.Script.UserId), e.Field("userId")));
        Assert.Equal(1, f.Count("analytics", "first_ad_impression"));
        // This is 0.008 written with 17 significant digits, enough to read the same double back.
        // It is the revenue of one impression; had the second been added, the text would stand for
        // 0.016.
        Assert.Equal("0.0080000000000000002", f.Settings.GetString(AdManager.FirstAdImpressionRevenueKeyPrefix + "Interstitial"));
    }
}
