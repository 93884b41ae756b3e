/*
 * Checks which interstitial cooldown comes into force for a given remote document, attribution
 * network, test group and stored banner revenue. Started scripts the services, waits until the
 * document and the attribution answer are in, and returns the fixture; tests then read the value
 * and its CooldownConfigType from the front and compare them with the logged cooldown_set event.
 * Group wraps a body as the sole entry of the document's group list. Malformed documents, failed
 * attribution and a foreign number format are covered too, where a usable cooldown must survive.
 */
using System.Globalization;
using Trilane.Platform;

namespace Trilane.Game.Tests;

/// <summary>The interstitial cooldown chosen from the remote document by network, by first-ad revenue or in general.</summary>
public class CooldownTests
{
    /// <summary>
    /// The bounds are compared with a scaled-up revenue: 0.004 has to fall below 5 and 0.007 above
    /// it, and a factor of 1000 gives 4 and 7. The second range has no Max and is open upwards. The
    /// references differ in case, yet both must match the banner.
    /// </summary>
    private const string Ranges = """[{ "Min": 0, "Max": 5, "Cooldown": "60", "AdTypeReference": "banner" }, { "Min": 5, "Cooldown": "25", "AdTypeReference": "Banner" }]""";

    private static PublisherFixture Started(string? document, string? network = "networka", int group = 1, Action<SettingsStore>? preset = null, Action<VelmoraSettings>? tune = null)
    {
        var script = new ServiceScript { Delay = 0.05f, Network = network, TestGroup = group };
        if (document is not null) script.RemoteConfig[MultiInterstitialCooldownConfig.Key] = document;
        var f = new PublisherFixture(script, tune, preset);
        // The && binds first: either the document is applied and attribution is known, or
        // attribution has failed. Without the second part a failed attribution would run into the
        // 120-step limit.
        Assert.True(f.Host.StepUntil(() => f.Front.isRemoteConfigApplied && f.Front.attributionData is not null || f.Count("attribution", "AttributionFailed") > 0, 120), "the remote configuration was never applied");
        f.Host.Step();
        return f;
    }

    private static string Group(string body) => """{ "TargetGroupInfos": [ """ + body + " ] }";

    /// <summary>
    /// Cases worth knowing: a network value counts only when written as text, so "45" is used while
    /// a bare 45 is passed over for the general 30. A general value of 1 is not accepted either,
    /// and the local 30 stays.
    /// </summary>
    [Theory]
    [InlineData("""{ "InterstitialCoolDown": 30, "NetworkCooldowns": { "networka": "45" } }""", 45f, CooldownConfigType.NetworkBased, true)]
    [InlineData("""{ "InterstitialCoolDown": 30, "NetworkCooldowns": { "networka": 45 } }""", 30f, CooldownConfigType.RemoteDefault, false)]
    [InlineData("""{ "InterstitialCoolDown": 30, "NetworkCooldowns": { "networka": { "DefaultCooldown": "40" } } }""", 40f, CooldownConfigType.NetworkBased, false)]
    [InlineData("""{ "InterstitialCoolDown": 50 }""", 50f, CooldownConfigType.RemoteDefault, false)]
    [InlineData("""{ "InterstitialCoolDown": 1 }""", 30f, CooldownConfigType.LocalDefault, false)]
    [InlineData("""{ "InterstitialCoolDown": 30, "NetworkCooldowns": { "othernet": "45" } }""", 30f, CooldownConfigType.RemoteDefault, false)]
    public void The_cooldown_comes_from_the_network_entry_or_the_general_value(string info, float cooldown, CooldownConfigType type, bool updated)
    {
        using var f = Started(Group(info));
        bool? reported = null;
        // The handler is attached after the document was applied, so it relies on the notice being
        // repeated to late subscribers. If nothing was reported, null counts as false.
        VelmoraSDKBehaviour.OnAttributionNetworkCooldownUpdated += b => reported = b;
        Assert.Equal((cooldown, type, updated), (f.Front.interstitialCooldown, f.Front._cooldownConfigType, reported ?? false));
        if (type == CooldownConfigType.LocalDefault) return;
        var e = f.Calls("attribution", "cooldown_set").Single();
        // The event carries the number as text, so the expected value is formatted with the
        // invariant culture to match on any machine.
        Assert.Equal((cooldown.ToString(CultureInfo.InvariantCulture), type.ToString()), ((string)e.Field("cooldown_value")!, (string)e.Field("config_type")!));
        Assert.Null(e.Field("waited_for_first_impression"));
    }

    [Theory]
    [InlineData("0.004", 60f)]
    [InlineData("0.007", 25f)]
    public void A_stored_first_banner_revenue_picks_its_range_at_once(string revenue, float cooldown)
    {
        using var f = Started(Group("""{ "InterstitialCoolDown": 30, "GlobalRevenueBasedCooldowns": """ + Ranges + " }"),
            preset: s => s.SetString(AdManager.FirstAdImpressionRevenueKeyPrefix + "Banner", revenue));
        Assert.Equal((cooldown, CooldownConfigType.GeneralRevenueBased), (f.Front.interstitialCooldown, f.Front._cooldownConfigType));
        // The revenue was stored before the start, so the range is picked straight away and the
        // event must say that no impression was waited for.
        Assert.Equal("false", f.Calls("attribution", "cooldown_set").Single().Field("waited_for_first_impression"));
    }

    [Fact]
    public void Without_a_first_revenue_the_default_holds_until_the_first_banner_pays()
    {
        // The network entry offers its own default of 40 beside the ranges, and it must win over
        // the general 35 while no revenue is known. Banners are switched on so that one can pay.
        using var f = Started(Group("""{ "InterstitialCoolDown": 35, "NetworkCooldowns": { "networka": { "DefaultCooldown": "40", "RevenueBasedCooldowns": """ + Ranges + " } } }"),
            tune: s => s.testGroup1Settings.isBannerEnabled = true);
        // The banner may already have paid by the time the document arrived; without that, the default is in force.
        if (f.Count("ads", "BannerPaid") == 0) Assert.Equal(40f, f.Front.interstitialCooldown);
        // A payment of 0.007 falls into the open range from 5, whose cooldown is 25.
        f.Script.Revenue[AdType.Banner] = 0.007;
        Assert.True(f.Host.StepUntil(() => f.Front.interstitialCooldown == 25f, 120));
        Assert.Equal(CooldownConfigType.NetworkRevenueBased, f.Front._cooldownConfigType);
        Assert.Equal(0.007, double.Parse(f.Settings.GetString(AdManager.FirstAdImpressionRevenueKeyPrefix + "Banner"), CultureInfo.InvariantCulture));
        var waited = f.Calls("attribution", "cooldown_set").Last();
        Assert.Equal(("25", "true"), ((string)waited.Field("cooldown_value")!, (string)waited.Field("waited_for_first_impression")!));
        // Only the first banner impression is reported as such, however many banners have paid by
        // now.
        Assert.Equal(1, f.Calls("attribution", "first_ad_impression").Count(e => (string?)e.Field("ad_type") == "Banner"));
    }

    /// <summary>
    /// The documents fail in different ways: broken JSON, a wrong shape, text that is no number,
    /// values such as 1e39 that exceed the float range, a negative cooldown, and lone surrogate
    /// escapes that form no valid string.
    /// </summary>
    [Theory]
    [InlineData("this is not json")]
    [InlineData("""{ "TargetGroupInfos": { "InterstitialCoolDown": 50 } }""")]
    [InlineData("""[ 50 ]""")]
    [InlineData("""{ "TargetGroupInfos": [ { "InterstitialCoolDown": "fifty" } ] }""")]
    [InlineData("""{ "TargetGroupInfos": [ { "InterstitialCoolDown": 30, "NetworkCooldowns": { "networka": "45,5" } } ] }""")]
    [InlineData("""{ "TargetGroupInfos": [ { "InterstitialCoolDown": 30, "NetworkCooldowns": { "networka": "NaN" } } ] }""")]
    [InlineData("""{ "TargetGroupInfos": [ { "InterstitialCoolDown": 30, "NetworkCooldowns": { "networka": "1e40" } } ] }""")]
    [InlineData("""{ "TargetGroupInfos": [ { "InterstitialCoolDown": 30, "GlobalRevenueBasedCooldowns": [ { "Min": 0, "Cooldown": "soon" } ] } ] }""")]
    [InlineData("""{ "TargetGroupInfos": [ { "InterstitialCoolDown": 30, "GlobalRevenueBasedCooldowns": [ { "Min": 0, "Cooldown": "-5" } ] } ] }""")]
    [InlineData("""{ "TargetGroupInfos": [ { "InterstitialCoolDown": 1e39 } ] }""")]
    [InlineData("")]
    [InlineData("""{ "TargetGroupInfos": [ { "InterstitialCoolDown": 30, "NetworkCooldowns": { "networka": "\ud800" } } ] }""")]
    [InlineData("""{ "TargetGroupInfos": [ { "InterstitialCoolDown": 30, "GlobalRevenueBasedCooldowns": [ { "Min": 0, "Cooldown": 20, "AdTypeReference": "\udc00x" } ] } ] }""")]
    public void A_malformed_document_keeps_the_local_cooldown(string document)
    {
        // A stored revenue makes the range cases take effect at once instead of waiting for a
        // banner. The local 33 differs from the general 30, which shows where the result came
        // from.
        using var f = Started(document, preset: s => s.SetString(AdManager.FirstAdImpressionRevenueKeyPrefix + "Banner", "0.004"),
            tune: s => s.testGroup1Settings.interstitialCooldown = 33f);
        // Both outcomes are accepted: 33 when the whole document is dropped, 30 when only the bad
        // entry is and the general value still applies.
        Assert.True(f.Front.interstitialCooldown is 33f or 30f, $"cooldown {f.Front.interstitialCooldown}");
        Assert.True(float.IsFinite(f.Front.interstitialCooldown) && f.Front.interstitialCooldown > 0f);
        Assert.True(f.Front.IsInterstitialCooldownReady() is false);
    }

    [Fact]
    public void A_test_group_beyond_the_document_and_a_decimal_comma_locale_change_nothing_they_should_not()
    {
        // The document has a single entry, so test group 3 finds none and the local value stays.
        using (var beyond = Started(Group("""{ "InterstitialCoolDown": 50 }"""), group: 3))
        {
            Assert.Equal((30f, CooldownConfigType.LocalDefault), (beyond.Front.interstitialCooldown, beyond.Front._cooldownConfigType));
        }
        var culture = CultureInfo.CurrentCulture;
        // The invariant culture is read-only, so a clone is changed. With comma and point swapped,
        // a culture-bound parse would read "32.5" as 325.
        var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        comma.NumberFormat.NumberDecimalSeparator = ",";
        comma.NumberFormat.NumberGroupSeparator = ".";
        CultureInfo.CurrentCulture = comma;
        try
        {
            using var f = Started(Group("""{ "InterstitialCoolDown": 30, "NetworkCooldowns": { "networka": "32.5" } }"""));
            Assert.Equal(32.5f, f.Front.interstitialCooldown);
            Assert.Equal("32.5", f.Calls("attribution", "cooldown_set").Single().Field("cooldown_value"));
        }
        finally { CultureInfo.CurrentCulture = culture; }
    }

    [Fact]
    public void Without_attribution_or_remote_configuration_the_local_cooldown_stays()
    {
        var script = new ServiceScript { Delay = 0.05f, AttributionAnswer = new AnswerScript(Answer.Fail) };
        // The document offers 50, so a cooldown of 30 at the end shows that it was not applied
        // without attribution.
        script.RemoteConfig[MultiInterstitialCooldownConfig.Key] = Group("""{ "InterstitialCoolDown": 50 }""");
        using var f = new PublisherFixture(script);
        Assert.True(f.Host.StepUntil(() => f.Count("analytics", "jt_attribution") == 1, 120));
        Assert.Equal(30f, f.Front.interstitialCooldown);
        var jt = f.Calls("analytics", "jt_attribution").Single();
        Assert.Equal(("Unknown", "Unknown", "Unknown"), ((string)jt.Field("network_name")!, (string)jt.Field("channel_name")!, (string)jt.Field("campaign_name")!));
        Assert.Equal(1, f.Count("analytics", "jt_test_group_1"));
    }
}
