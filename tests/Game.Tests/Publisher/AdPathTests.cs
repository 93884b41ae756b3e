/*
 * Runs requests through the whole ad stack, from VelmoraSDK.Monetization down to a scripted
 * mediation service, and checks what comes back to the caller. A ServiceScript decides how loads
 * and shows are answered, PublisherFixture starts the stack on a headless host, and the tests step
 * that host until something is loaded, shown or logged. Results are read from callbacks, from the
 * calls logged per service and from the provider's retry state. Time is counted in steps, 60 to
 * the second, so limits such as 60 * 30 mean thirty seconds of game time.
 */
using Trilane.Platform;

namespace Trilane.Game.Tests;

/// <summary>The ad path from the game's request through the front, the ad manager and the adapter to the scripted mediation stand-in.</summary>
public class AdPathTests
{
    /// <summary>
    /// Scripts the rewarded show only; loads and the other ad types keep their default answers. Ads
    /// last half a second, which leaves room for several of them within one test.
    /// </summary>
    private static ServiceScript Rewarded(string show) => new() { Delay = 0.1f, AdSeconds = 0.5f, LateDelay = 8f, Shows = { [AdType.RewardedVideo] = AnswerScript.Parse([show], "test") } };

    [Theory]
    [InlineData("ok", 1, 0)]
    [InlineData("noreward", 0, 1)]
    [InlineData("fail", 0, 1)]
    [InlineData("twice", 1, 0)]
    [InlineData("both", 1, 0)]
    [InlineData("late", 1, 0)]
    [InlineData("never", 0, 1)]
    [InlineData("throw", 0, 1)]
    [InlineData("thread", 1, 0)]
    public void A_misbehaving_rewarded_service_grants_at_most_once_answers_once_on_the_engine_thread_and_frees_the_buttons(string show, int successes, int failures)
    {
        using var f = new PublisherFixture(Rewarded(show));
        f.UntilLoaded();
        // Twelve seconds lies above the script's LateDelay of 8, so a late answer still counts as
        // a success, while a show that is never answered can only end through this timeout. The 25
        // seconds stepped below outlast both.
        f.Ads.ShowTimeoutSeconds = 12f;
        int engineThread = Environment.CurrentManagedThreadId;
        // The thread of each callback is recorded because game code must be answered on the engine
        // thread, whichever thread the service used.
        var threads = new List<int>();
        int ok = 0, failed = 0;
        VelmoraSDK.Monetization.ShowRewardedVideo("Test", () => { ok++; threads.Add(Environment.CurrentManagedThreadId); }, _ => { failed++; threads.Add(Environment.CurrentManagedThreadId); });
        f.Seconds(25f);
        Assert.Equal((successes, failures), (ok, failed));
        Assert.All(threads, t => Assert.Equal(engineThread, t));
        Assert.False(f.Ads.IsShowingAd);
        Assert.Empty(AdOverlay.Open());
        // The next request is served again, so the buttons recover.
        Assert.True(f.Host.StepUntil(() => VelmoraSDK.Monetization.IsRewardedVideoAvailable, 300), "no rewarded ad came back after " + show);
    }

    [Fact]
    public void Every_refusal_reaches_the_failure_callback_once_with_its_reason()
    {
        // The ad lasts five seconds and no step is run after the first request, so that ad is
        // certain to be open when the second and third requests come.
        using var f = new PublisherFixture(new ServiceScript { Delay = 0.1f, AdSeconds = 5f });
        f.UntilLoaded();
        var reasons = new List<string>();
        VelmoraSDK.Monetization.ShowRewardedVideo("First", null, e => reasons.Add(e.ErrorMessage));
        Assert.True(f.Ads.IsShowingAd);
        VelmoraSDK.Monetization.ShowRewardedVideo("Second", () => reasons.Add("granted"), e => reasons.Add(e.ErrorMessage));
        // The interval is ignored so that the cooldown, which is still running just after the
        // start, cannot be the reason for this refusal.
        VelmoraSDK.Monetization.ShowInterstitial("Third", () => reasons.Add("shown"), e => reasons.Add(e.ErrorMessage), ignoreInterval: true);
        // The list takes grants as well as refusals, so an extra or wrong answer to the later
        // requests would show up here too. The first request adds nothing, as its ad is still
        // open.
        Assert.Equal([VelmoraSDK.Monetization.AdOnScreen, VelmoraSDK.Monetization.AdOnScreen], reasons);
        // Refusals are logged in the order of the requests, so the last one belongs to the
        // interstitial.
        var refusal = f.Calls("attribution", "s_ad_sdk_failedToShow").Last();
        Assert.Equal(("Interstitial", "Third", "There is an ad on the screen"), ((string)refusal.Field("ad_type")!, (string)refusal.Field("placement_name")!, (string)refusal.Field("fail_reason")!));
    }

    [Fact]
    public void Without_the_layer_or_without_a_provider_a_request_fails_at_once()
    {
        // A bare host runs without the publisher layer, which gives the NotRunning answer. The
        // block disposes it before the fixture below starts a host of its own.
        using (var host = new HeadlessHost())
        {
            string? why = null;
            VelmoraSDK.Monetization.ShowRewardedVideo("", () => why = "granted", e => why = e.ErrorMessage);
            Assert.Equal(VelmoraSDK.Monetization.NotRunning, why);
            Assert.False(VelmoraSDK.Monetization.IsRewardedVideoAvailable);
        }
        using var f = new PublisherFixture(tune: s => s.testGroup1Settings.isRewardedVideoEnabled = false);
        f.Seconds(1f);
        string? reason = null;
        // Asks the ad manager directly instead of going through the front, so the message checked
        // is the manager's own.
        f.Ads.ShowAd(AdType.RewardedVideo, "", null, e => reason = e.ErrorMessage);
        Assert.Equal("There is no provider for the requested ad type", reason);
        Assert.False(f.Ads.IsShowingAd);
    }

    [Fact]
    public void Interstitial_load_failures_retry_after_2_4_8_and_8_seconds_and_a_fill_resets_the_count()
    {
        // With no service delay, the time between two loads is the retry delay alone. Four loads
        // fail, the fifth fills, and the sixth, asked for after the ad has closed, fails again.
        var script = new ServiceScript { Delay = 0f, Loads = { [AdType.Interstitial] = AnswerScript.Parse(["fail", "fail", "fail", "fail", "ok", "fail"], "test") } };
        using var f = new PublisherFixture(script);
        // The waits add up to 2 + 4 + 8 + 8 = 22 seconds, within the limit of 30.
        Assert.True(f.Host.StepUntil(() => f.Count("ads", "LoadInterstitial") == 5, 60 * 30));
        var frames = f.Calls("ads", "LoadInterstitial").Select(e => e.Frame).ToArray();
        // Pairs each load with the one after it, so five loads give four gaps; 120 frames apart,
        // for instance, is 2.0 seconds. Rounding below absorbs a stray frame.
        var gaps = frames.Zip(frames.Skip(1), (a, b) => (b - a) / 60.0).ToArray();
        Assert.Equal([2.0, 4.0, 8.0, 8.0], gaps.Select(g => Math.Round(g)).ToArray());
        // Cuts the number out of the log line, between "After " and the next space, to check that
        // the announced delay matches the measured one.
        Assert.Equal(["2", "4", "8", "8"], f.Log.Messages.Where(m => m.Contains("Invoking Interstitial After")).Select(m => m.Split("After ")[1].Split(' ')[0]).ToArray());
        Assert.True(f.Host.StepUntil(() => f.Ads.IsAdAvailable(AdType.Interstitial), 60));
        // The reset matters for the next failure: without it the wait would stay at 8 seconds
        // instead of going back to 2.
        Assert.Equal(0, f.Provider!.retryAttempt);

        // Shown and closed, the next load fails again and starts over at 2 seconds.
        VelmoraSDK.Monetization.ShowInterstitial("Default", null, null, ignoreInterval: true);
        Assert.True(f.Host.StepUntil(() => f.Provider.PendingRetryDelay is not null, 60 * 10));
        Assert.Equal(2f, f.Provider.PendingRetryDelay);
    }

    [Fact]
    public void The_high_price_placement_is_shown_when_in_use_and_ready()
    {
        using var f = new PublisherFixture(new ServiceScript { Delay = 0.1f, AdSeconds = 0.2f, TestGroup = 2 });
        f.UntilLoaded();
        Assert.Equal(2, f.Front.ActiveTestGroupID);
        // Sorted, because the order in which the two placements are loaded does not matter, only
        // that both are.
        Assert.Equal(["mediation-interstitial", "mediation-interstitial-high"], f.Calls("ads", "LoadInterstitial").Select(e => (string)e.Field("placement")!).Order().ToArray());
        VelmoraSDK.Monetization.ShowInterstitial("Default", null, null, ignoreInterval: true);
        Assert.Equal("mediation-interstitial-high", f.Calls("ads", "ShowInterstitial").Single().Field("placement"));
        // Lets the first ad, 0.2 seconds long, close and its follow-up load finish; otherwise the
        // second request would be refused because an ad is on screen.
        f.Seconds(4f);
        // The high one is loading again while the normal one is ready: the normal one is shown.
        f.Provider!.Mediation = new NotReady(f.Provider.Mediation, "mediation-interstitial-high");
        VelmoraSDK.Monetization.ShowInterstitial("Default", null, null, ignoreInterval: true);
        Assert.Equal("mediation-interstitial", f.Calls("ads", "ShowInterstitial").Last().Field("placement"));
    }

    /// <summary>A mediation service on which one placement is never ready.</summary>
    private sealed class NotReady(IMediationService inner, string placement) : IMediationService
    {
        public void Subscribe(MediationCallbacks callbacks) => inner.Subscribe(callbacks);
        public void Initialize(string sdkKey) => inner.Initialize(sdkKey);
        /// <summary>
        /// A load of the blocked placement is dropped without any callback, neither filled nor
        /// failed, so it does not set off a retry.
        /// </summary>
        public void LoadInterstitial(string id) { if (id != placement) inner.LoadInterstitial(id); }
        /// <summary>
        /// The blocked placement answers false without asking the inner service, even if that one
        /// holds a filled ad.
        /// </summary>
        public bool IsInterstitialReady(string id) => id != placement && inner.IsInterstitialReady(id);
        public void ShowInterstitial(string id) => inner.ShowInterstitial(id);
        public void LoadRewarded(string id) => inner.LoadRewarded(id);
        public bool IsRewardedReady(string id) => inner.IsRewardedReady(id);
        public void ShowRewarded(string id) => inner.ShowRewarded(id);
        public void LoadAppOpen(string id) => inner.LoadAppOpen(id);
        public bool IsAppOpenReady(string id) => inner.IsAppOpenReady(id);
        public void ShowAppOpen(string id) => inner.ShowAppOpen(id);
        public void CreateBanner(string id) => inner.CreateBanner(id);
        public void SetBannerBackground(string id, Color color) => inner.SetBannerBackground(id, color);
        public void ShowBanner(string id) => inner.ShowBanner(id);
        public void HideBanner(string id) => inner.HideBanner(id);
        public void DestroyBanner(string id) => inner.DestroyBanner(id);
        public void SetLocalExtraParameter(string id, string key, object? value) => inner.SetLocalExtraParameter(id, key, value);
        public void ShowTestSuite() => inner.ShowTestSuite();
        public void ShowConsentForm(Action<string?> completed) => inner.ShowConsentForm(completed);
    }

    [Fact]
    public void The_first_run_skips_the_app_open_ad_and_a_later_run_shows_it_before_letting_the_game_in()
    {
        using (var first = new PublisherFixture(new ServiceScript { Delay = 0.1f }))
        {
            Assert.True(first.Host.StepUntil(() => VelmoraSDKBehaviour.AppOpenFinished, 120));
            Assert.Equal(0, first.Count("ads", "LoadAppOpen") + first.Count("ads", "ShowAppOpen"));
            // The default passed is 1, so reading 0 proves that the first run really wrote the
            // flag; a missing key would read as 1.
            Assert.Equal(0, first.Settings.GetInt(MediationAdProvider.FirstSessionKey, 1));
            Assert.Contains("[VelmoraSDK Monetization] Mediation : FirstSession flag saved to local: False", first.Log.Messages);
        }
        using var later = new PublisherFixture(new ServiceScript { Delay = 0.1f }, preset: s => s.SetInt(MediationAdProvider.FirstSessionKey, 0));
        AdEventInfo? finish = null;
        VelmoraSDKBehaviour.OnAppOpenAdFinished += i => finish = i;
        Assert.True(later.Host.StepUntil(() => later.Count("ads", "ShowAppOpen") == 1, 120));
        // The ad has just opened, and the finish must not come before it is closed.
        Assert.Null(finish);
        Assert.True(later.Host.StepUntil(() => finish is not null, 600));
        Assert.Equal(1, later.Count("ads", "AppOpenHidden"));
        Assert.Equal((AdType.AppOpen, AdEvent.Finished), (finish!.AdType, finish.AdEvent));
    }

    [Theory]
    [InlineData("fail")]
    [InlineData("throw")]
    [InlineData("never")]
    public void The_app_open_finish_comes_whatever_the_app_open_ad_does(string load)
    {
        var script = new ServiceScript { Delay = 0.1f, Loads = { [AdType.AppOpen] = AnswerScript.Parse([load], "test") } };
        using var f = new PublisherFixture(script, preset: s => s.SetInt(MediationAdProvider.FirstSessionKey, 0));
        // A load that is never answered gives no event to react to, so the wait has to end by
        // itself, here within 12 seconds.
        Assert.True(f.Host.StepUntil(() => VelmoraSDKBehaviour.AppOpenFinished, 60 * 12), "the logo would wait for ever");
    }

    [Fact]
    public void A_start_up_notice_reaches_a_late_subscriber_and_no_provider_finishes_the_app_open_wait_at_once()
    {
        using var f = new PublisherFixture(new ServiceScript { Delay = 0.1f }, tune: s => s.mediationSettings.shouldInitialize = false);
        Assert.True(f.Host.StepUntil(() => f.Front.isTestGroupKnown, 60));
        Assert.True(VelmoraSDKBehaviour.AppOpenFinished);
        int heard = 0, groups = 0;
        // Both notices went out before this point. The handlers are expected to be called on
        // subscribing, as no step follows before the counts are checked.
        VelmoraSDKBehaviour.OnAppOpenAdFinished += _ => heard++;
        VelmoraSDKBehaviour.OnTestGroupFound += g => groups = g;
        Assert.Equal((1, 1), (heard, groups));
    }

    [Fact]
    public void The_interstitial_cooldown_refuses_early_requests_and_restarts_when_an_ad_closes()
    {
        using var f = new PublisherFixture(new ServiceScript { Delay = 0.1f, AdSeconds = 0.5f });
        f.UntilLoaded();
        var results = new List<string>();
        // Each request adds exactly one entry, so the index in results tells which request it
        // answers.
        void Ask() => VelmoraSDK.Monetization.ShowInterstitial("Default", () => results.Add("shown"), e => results.Add(e.ErrorMessage));
        Ask();
        // The cooldown also runs from the start of the session: a loaded ad is refused although
        // none has been shown yet.
        Assert.Equal(VelmoraSDK.Monetization.CooldownNotReady, results.Single());
        Assert.Equal("Cooldown is not ready yet", f.Calls("attribution", "s_ad_sdk_failedToShow").Single().Field("fail_reason"));

        Assert.True(f.Host.StepUntil(() => VelmoraSDK.Monetization.IsInterstitialCooldownReady(), 60 * 31));
        Ask();
        Assert.True(f.Host.StepUntil(() => results.Count == 2, 600));
        Assert.Equal("shown", results[1]);
        double closedAt = VelmoraSDKBehaviour.lastInterstitialShowTime;
        // The ad could only open once the first 30 seconds were over, so its closing time must lie
        // beyond them.
        Assert.True(closedAt > 30);

        // 0.1 s before the cooldown ends it is still refused; just after it the ad is shown.
        f.Host.Step((int)Math.Round((30 - 0.1) * 60) - 1);
        Ask();
        Assert.Equal(VelmoraSDK.Monetization.CooldownNotReady, results[2]);
        f.Host.Step(7);
        Ask();
        Assert.True(f.Host.StepUntil(() => results.Count == 4, 600));
        Assert.Equal("shown", results[3]);
    }

    [Theory]
    [InlineData(3, true)]
    [InlineData(5, true)]
    [InlineData(6, false)]
    [InlineData(7, false)]
    [InlineData(10, true)]
    [InlineData(100, true)]
    [InlineData(110, false)]
    public void Social_level_events_go_out_for_levels_below_6_and_multiples_of_10_up_to_100(int level, bool sent)
    {
        using var f = new PublisherFixture(new ServiceScript { Delay = 0.1f });
        f.Seconds(0.5f);
        VelmoraSDK.Tracking.TrackLevelStart(level);
        Assert.Equal(sent ? 1 : 0, f.Count("social", $"Level_{level}_Start"));
        // Only the social event depends on the level. The analytics event goes out in every case,
        // and Single also fails if it is sent twice.
        var analytics = f.Calls("analytics", $"Level_{level}_Start").Single();
        Assert.Equal(($"Level_{level}", "Start", $"Level_{level}"), ((string)analytics.Field("eventName")!, (string)analytics.Field("progressType")!, (string)analytics.Field("levelId")!));
    }
}
