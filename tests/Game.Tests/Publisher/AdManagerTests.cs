/*
 * Checks how AdManager chooses between two providers registered for the same ad type, and how the
 * booted game holds back for the app-open ad. The dispatch tests get a manager and two
 * FakeProviders from Manager, then play the ad service by hand: Raise sends an event to whoever
 * listens, and the stored Success and Failure delegates answer a show. The last test uses no
 * fakes. It boots the scenes against a scripted service and reads the order of events from
 * EventLog, frame by frame.
 */
using Trilane.Platform;

namespace Trilane.Game.Tests;

/// <summary>The ad manager's dispatch between a main and a fallback provider, and the preloader's wait for the app-open ad.</summary>
public class AdManagerTests
{
    /// <summary>A provider that has an ad or not and records what it was asked.</summary>
    private sealed class FakeProvider(string name, bool hasAd) : IAdProvider
    {
        public bool HasAd = hasAd;
        public readonly List<string> Calls = new();
        /// <summary>
        /// Success and Failure keep the callbacks of the latest show only; another ShowAd
        /// overwrites them, so answer an earlier request before making the next one.
        /// </summary>
        public Action? Success;
        public Action<AdError>? Failure;
        private bool _fallback;
        public Action<AdEventInfo>? OnAdEvent { get; set; }
        public bool IsBannerEnabled() => false;
        public bool IsInterstitialEnabled() => true;
        public bool IsRewardedVideoEnabled() => true;
        public bool IsInitialized() => true;
        public bool HasFallBackProvider() => _fallback;
        public void SetHasFallbackProvider(bool hasFallbackProvider) => _fallback = hasFallbackProvider;
        public bool IsAdAvailable(AdType adType) => HasAd;
        public void SetAdTypeEnabled(AdType adType, bool isEnabled) { }
        public void Init(bool isAdQualitySDKEnabled) => Calls.Add("Init");
        public void LoadAd(AdType adType) => Calls.Add("Load " + adType);
        public void ShowAd(AdType adType, string placementName, Action? onSuccess, Action<AdError>? onFailure) { Calls.Add("Show " + adType); Success = onSuccess; Failure = onFailure; }
        public string GetProviderName() => name;
        public void DisableBanners() { }
        public void HideBanners() { }
        public void SetAttributionData(UserAttributionData? uaData) { }
        /// <summary>
        /// Only FailedToShow carries an AdError, other events carry null. Without a listener on
        /// OnAdEvent the call does nothing.
        /// </summary>
        public void Raise(AdEvent e, AdType t = AdType.RewardedVideo) => OnAdEvent?.Invoke(new AdEventInfo(t, e) { ProviderName = name, AdError = e == AdEvent.FailedToShow ? new AdError("broken", name, "") : null });
    }

    /// <summary>
    /// Creates a scene object, so the caller must have a HeadlessHost running first. Both providers
    /// are registered for RewardedVideo alone, so other ad types have no provider here.
    /// </summary>
    private static (AdManager ads, FakeProvider main, FakeProvider fallback) Manager(bool mainHas, bool fallbackHas)
    {
        var ads = new SceneObject("Ads").AddComponent<AdManager>();
        var main = new FakeProvider("Main", mainHas);
        var fallback = new FakeProvider("Fallback", fallbackHas);
        ads.AddProvider(AdType.RewardedVideo, main);
        ads.AddProvider(AdType.RewardedVideo, fallback, fallback: true);
        return (ads, main, fallback);
    }

    [Theory]
    [InlineData(true, false, "Main", null)]
    [InlineData(false, true, "Fallback", null)]
    [InlineData(false, false, null, "Ad is not available for fallback provider")]
    public void A_show_goes_to_the_main_provider_else_to_the_fallback(bool mainHas, bool fallbackHas, string? shownBy, string? refusal)
    {
        using var host = new HeadlessHost();
        var (ads, main, fallback) = Manager(mainHas, fallbackHas);
        string? why = null;
        ads.ShowAd(AdType.RewardedVideo, "P", null, e => why = e.ErrorMessage);
        Assert.Equal(shownBy == "Main", main.Calls.Contains("Show RewardedVideo"));
        Assert.Equal(shownBy == "Fallback", fallback.Calls.Contains("Show RewardedVideo"));
        // No step runs between the request and this check, so a refusal has to arrive within the
        // ShowAd call itself.
        Assert.Equal(refusal, why);
        Assert.Equal(shownBy is not null, ads.IsShowingAd);
    }

    [Fact]
    public void A_display_failure_of_the_main_provider_is_retried_on_the_fallback_and_answers_once()
    {
        using var host = new HeadlessHost();
        var (ads, main, fallback) = Manager(true, true);
        int ok = 0, failed = 0;
        ads.ShowAd(AdType.RewardedVideo, "P", () => ok++, _ => failed++);
        // The event triggers the retry, not the Failure callback, and the fallback must be asked
        // before Raise returns.
        main.Raise(AdEvent.FailedToShow);
        Assert.Contains("Show RewardedVideo", fallback.Calls);
        fallback.Success!();
        // This failure arrives after the fallback has already granted the request, so the counts
        // must stay at one success and no failure.
        main.Failure!(new AdError("late", "Main", "P"));
        Assert.Equal((1, 0), (ok, failed));
        Assert.False(ads.IsShowingAd);

        // The fallback failing too ends the request with its failure, and a new ad is asked for.
        ads.ShowAd(AdType.RewardedVideo, "P", () => ok++, _ => failed++);
        main.Raise(AdEvent.FailedToShow);
        fallback.Raise(AdEvent.FailedToShow);
        // Two providers failed but the caller hears of it once: failures go from 0 to 1, not to 2.
        Assert.Equal((1, 1), (ok, failed));
        Assert.False(ads.IsShowingAd);
    }

    [Fact]
    public void On_a_later_start_the_app_open_ad_shows_over_the_logo_and_the_game_comes_in_only_after_it()
    {
        var settings = new SettingsStore();
        // A stored 0 marks the first session as over; on a first run the app-open ad is skipped
        // and there would be nothing to wait for.
        settings.SetInt(MediationAdProvider.FirstSessionKey, 0);
        settings.SetInt(PrefsManager.AttRequestStatusKey, 1);
        using var host = new HeadlessHost(new EngineOptions { Seed = 2, Settings = settings });
        PublisherServices.Script = new ServiceScript { Delay = 0.1f, AdSeconds = 4f };
        GameScenes.Boot(host.Engine);
        // The ad is on screen over the logo while the game waits for it.
        Assert.True(host.StepUntil(() => EventLog.Entries.Any(e => e is { Service: "ads", Name: "ShowAppOpen" }), 60 * 15), "the app-open ad was never shown");
        host.Step();
        Assert.Contains(AdOverlay.Open(), o => o.adType == AdType.AppOpen);
        Assert.True(host.StepUntil(() => SceneManager.ActiveScene.Name == "Game", 60 * 15), "the game scene never came");
        Assert.Empty(AdOverlay.Open());
        var closed = EventLog.Entries.Single(e => e is { Service: "ads", Name: "AppOpenHidden" }).Frame;
        var shown = EventLog.Entries.Single(e => e is { Service: "ads", Name: "ShowAppOpen" }).Frame;
        // Four seconds at 60 frames each make 240 frames; one frame of slack leaves 239 as the
        // least allowed.
        Assert.True(closed - shown >= 4 * 60 - 1, "the app-open ad was cut short");
        Assert.True(host.Frame > closed + 60, "the game came in before the app-open ad had closed");
    }
}
