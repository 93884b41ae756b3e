using Trilane.Platform;

namespace Trilane.Game.Tests;

/// <summary>The preloader's hand-over to the game scene, the publisher notice, the review prompt and the tuning haptic.</summary>
public class PreloaderAndServicesTests
{

    [Fact]
    public void The_preloader_shows_the_logo_loads_behind_it_and_hands_over_to_the_first_level()
    {
        using var host = new HeadlessHost(new EngineOptions { Seed = 2 });
        using var cap = Log.Capture();
        GameScenes.Boot(host.Engine);
        host.Step();
        var preloader = SceneObject.FindObjectOfType<Preloader>()!;
        var cover = preloader.fadeGroup!;
        var front = VelmoraSDKBehaviour.Instance!;
        var services = RewardedManager.Instance!;
        Assert.Equal(1f, cover.Alpha, 2);

        // The app-open notice comes at once; the load waits at 0.9 behind the clearing cover.
        host.StepSeconds(1.1f);
        Assert.NotNull(preloader.Operation);
        Assert.Equal(0.9f, preloader.Operation!.Progress, 3);
        Assert.Equal(1f, preloader.loadingBar!.FillAmount);
        Assert.Equal(0f, cover.Alpha);
        Assert.True(preloader.shouldFadeOut);

        // A repeated notice starts no second load.
        var op = preloader.Operation;
        VelmoraSDKBehaviour.RaiseAppOpenAdFinished(new AdEventInfo(AdType.AppOpen, AdEvent.Finished));
        Assert.Same(op, preloader.Operation);

        // The switch comes two seconds after the load reached 0.9, before the minimum logo time.
        Assert.True(host.StepUntil(() => SceneManager.ActiveScene.Name == "Game", 120));
        Assert.InRange(host.Engine.Time.Time, 1.9f, 2.3f);
        Assert.True(preloader.IsDestroyed);
        Assert.Same(front, VelmoraSDKBehaviour.Instance);
        Assert.Same(services, RewardedManager.Instance);

        // A late notice reaches nobody and loads nothing.
        VelmoraSDKBehaviour.RaiseAppOpenAdFinished(new AdEventInfo(AdType.AppOpen, AdEvent.Finished));
        Assert.Equal(0, VelmoraSDKBehaviour.AppOpenSubscriberCount);
        Assert.False(host.Engine.Loader.IsLoading);

        Assert.True(host.StepUntil(() => Singleton<GameManager>.I is { startable: true }, 600));
        Assert.Equal("LEVEL 1", UIManager.Instance!._levelText!.Value);
        Assert.True(UIManager.Instance._beforeGame!.ActiveSelf);
        Assert.Empty(cap.At(LogLevel.Error));
    }

    [Fact]
    public void A_slow_notice_keeps_the_logo_and_the_closing_fade_follows_the_minimum_time()
    {
        using var host = new HeadlessHost(new EngineOptions { Seed = 2 });
        GameScenes.Boot(host.Engine);
        host.Step();
        var preloader = SceneObject.FindObjectOfType<Preloader>()!;
        // Hold the notice back: the front raises it only after a frame, so swap the handler out first.
        VelmoraSDKBehaviour.OnAppOpenAdFinished -= preloader.OnAppOpenAdFinished;
        host.StepSeconds(2.5f);
        Assert.Null(preloader.Operation);
        Assert.Equal("Preloader", SceneManager.ActiveScene.Name);
        Assert.Equal(0f, preloader.fadeGroup!.Alpha);

        preloader.OnAppOpenAdFinished(new AdEventInfo(AdType.AppOpen, AdEvent.Finished));
        host.StepSeconds(1.0f);
        // Past the minimum logo time the cover closes over one second while the switch waits.
        Assert.InRange(preloader.fadeGroup.Alpha, 0.3f, 0.8f);
        Assert.True(host.StepUntil(() => SceneManager.ActiveScene.Name == "Game", 120));
    }

    [Fact]
    public void The_review_prompt_is_requested_once_and_a_failed_request_is_ignored()
    {
        using var host = new HeadlessHost();
        var handler = new SceneObject("Review").AddComponent<ReviewHandler>();
        handler.ShowReview();
        handler.ShowReview();
        Assert.Equal(1, EventLog.Entries.Count(e => e is { Service: "review", Name: "RequestReviewFlow" }));
        Assert.Single(SceneObject.FindObjectsOfType<ReviewToast>());

        var failing = new FailingReview();
        var previous = ReviewHandler.ServiceFactory;
        ReviewHandler.ServiceFactory = () => failing;
        try
        {
            var second = new SceneObject("Review 2").AddComponent<ReviewHandler>();
            second.ShowReview();
            Assert.Equal((1, 0), (failing.Requests, failing.Launches));
            Assert.True(second.didShown);
        }
        finally { ReviewHandler.ServiceFactory = previous; }
    }

    private sealed class FailingReview : IInAppReviewService
    {
        public int Requests, Launches;
        public void RequestReviewFlow(Action<ReviewInfo?> completed) { Requests++; completed(null); }
        public void LaunchReviewFlow(ReviewInfo info) => Launches++;
    }

    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 0)]
    public void Collectible_haptics_play_at_most_once_per_cooldown(bool enabled, int expected)
    {
        using var race = new RaceFixture(s => s.SetInt("isHapticEnabled", enabled ? 1 : 0));
        race.Host.Step();
        EventLog.Clear();
        for (int i = 0; i < 10; i++) { race.Tuning.PlayCollectibleHapticIfAvailable(); race.Seconds(0.03f); }
        Assert.Equal(enabled ? 1 : 0, EventLog.Entries.Count(e => e.Service == LoggingHaptics.ServiceName));
        Assert.Equal(!enabled, race.Tuning.canPlayCollectibleHaptic);
        race.Seconds(0.2f);
        race.Tuning.PlayCollectibleHapticIfAvailable();
        Assert.Equal(expected, EventLog.Entries.Count(e => e.Service == LoggingHaptics.ServiceName));
    }

    [Fact]
    public void Bots_get_a_name_and_a_flag_from_the_tuning_lists()
    {
        using var race = new RaceFixture(s => s.SetInt("Level", 2));
        race.Host.Step();
        Assert.Equal(55, race.Tuning.botFakeNames.Count);
        Assert.All(race.Level.levelBots, b =>
        {
            Assert.Contains(b.botName, race.Tuning.botFakeNames);
            Assert.Contains(b.botFlag!, race.Tuning.botFlags);
        });
    }

    [Fact]
    public void Content_validation_passes_and_reports_a_broken_catalogue()
    {
        Assert.Empty(ContentValidator.Run());
        var problems = CatalogueContentCheck.Check(["Level 1", "Missing Level"], [], themeCount: 3);
        Assert.Contains(problems, p => p.What.Contains("'Missing Level'"));
        Assert.Contains(problems, p => p.Where == "_bonusLevelNames" && p.What == "is empty");
        Assert.Contains(problems, p => p.Where == "levelThemePool");
    }
}
