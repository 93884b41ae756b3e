/*
 * Runs the boot flow from the preloader to the game scene, then covers smaller services: the
 * review prompt, the collectible haptic, bot names and flags, and content validation. The
 * preloader tests boot a host and step its clock, reading the cover's alpha, the load operation
 * and the active scene as time passes. The service tests read what was requested from EventLog or
 * from a replacement review service, and the haptic and bot tests start from a RaceFixture with
 * seeded settings.
 */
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
        // Both references are kept so that the checks after the switch can show these services
        // survive the scene change while the preloader is destroyed.
        var front = VelmoraSDKBehaviour.Instance!;
        var services = RewardedManager.Instance!;
        Assert.Equal(1f, cover.Alpha, 2);

        // While the cover clears, its logo lies on the preloader's own, clear of the name below it.
        var canvas = preloader.Transform;
        var (logo, mark, name) = (Box(canvas.Find("Logo")!), Box(cover.Transform.Find("Mark")!), Box(canvas.Find("Name")!));
        Assert.Equal(logo, mark);
        Assert.True(mark.Bottom > name.Top, $"the cover's logo reaches down to {mark.Bottom}, over the name at {name.Top}");

        // The app-open notice comes at once; the load waits at 0.9 behind the clearing cover.
        host.StepSeconds(1.1f);
        Assert.NotNull(preloader.Operation);
        Assert.Equal(0.9f, preloader.Operation!.Progress, 3);
        // The bar is full while the operation reports 0.9, so it shows progress relative to that
        // holding point and not the raw value.
        Assert.Equal(1f, preloader.loadingBar!.FillAmount);
        Assert.Equal(0f, cover.Alpha);
        Assert.True(preloader.shouldFadeOut);

        // A repeated notice starts no second load.
        var op = preloader.Operation;
        VelmoraSDKBehaviour.RaiseAppOpenAdFinished(new AdEventInfo(AdType.AppOpen, AdEvent.Finished));
        Assert.Same(op, preloader.Operation);

        // The logo keeps its three seconds and the cover closes over one before the switch.
        Assert.True(host.StepUntil(() => SceneManager.ActiveScene.Name == "Game", 300));
        Assert.InRange(host.Engine.Time.Time, 3.95f, 4.1f);
        Assert.True(preloader.IsDestroyed);
        Assert.Same(front, VelmoraSDKBehaviour.Instance);
        Assert.Same(services, RewardedManager.Instance);

        // A late notice reaches nobody and loads nothing.
        VelmoraSDKBehaviour.RaiseAppOpenAdFinished(new AdEventInfo(AdType.AppOpen, AdEvent.Finished));
        // With no subscribers left, the preloader has removed its handler; otherwise the static
        // event would still call into a destroyed object.
        Assert.Equal(0, VelmoraSDKBehaviour.AppOpenSubscriberCount);
        Assert.False(host.Engine.Loader.IsLoading);

        // The pattern also covers the frames in which no GameManager exists yet, as null fails the
        // match and stepping goes on.
        Assert.True(host.StepUntil(() => Singleton<GameManager>.I is { startable: true }, 600));
        Assert.Equal("LEVEL 1", UIManager.Instance!._levelText!.Value);
        Assert.True(UIManager.Instance._beforeGame!.ActiveSelf);
        Assert.Empty(cap.At(LogLevel.Error));
    }

    /// <summary>
    /// Being a record struct gives it value equality, which the logo and mark comparison relies on.
    /// </summary>
    private readonly record struct Bounds(float Left, float Bottom, float Right, float Top);

    /// <summary>
    /// Corners 0 and 2 are diagonal opposites, which is enough for an upright rectangle. Rounding
    /// to whole units keeps float noise from failing the equality check. The element must be a
    /// RectTransform, or the cast throws.
    /// </summary>
    private static Bounds Box(Transform element)
    {
        Span<System.Numerics.Vector3> c = stackalloc System.Numerics.Vector3[4];
        ((RectTransform)element).GetWorldCorners(c);
        return new Bounds(MathF.Round(c[0].X), MathF.Round(c[0].Y), MathF.Round(c[2].X), MathF.Round(c[2].Y));
    }

    /// <summary>
    /// The rows follow two rules: the close starts at the later of 3 s and the notice, and the
    /// switch comes at the later of one second after that and two seconds after the notice. For a
    /// notice at 2.5 s this gives max(4, 4.5) = 4.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 3f, 4f)]      // a quick notice: the logo's minimum, then the one-second close
    [InlineData(2.5f, 3f, 4.5f)]  // closed at 4 s, the switch two seconds after the load was ready
    [InlineData(5f, 5f, 7f)]      // a late notice: the close starts with the load and the switch waits two seconds
    public void The_logo_keeps_its_time_the_cover_closes_and_only_then_the_scene_switches(float noticeAt, float closeFrom, float switchAt)
    {
        using var host = new HeadlessHost(new EngineOptions { Seed = 2 });
        GameScenes.Boot(host.Engine);
        host.Step();
        var preloader = SceneObject.FindObjectOfType<Preloader>()!;
        var cover = preloader.fadeGroup!;
        // Hold the notice back: the front raises it only after a frame, so swap the handler out first.
        VelmoraSDKBehaviour.OnAppOpenAdFinished -= preloader.OnAppOpenAdFinished;
        var alpha = new List<(float t, float a)>();
        bool noticed = false;
        // The condition doubles as a sampler: each check delivers the notice once its time has
        // come and records the cover's alpha. It returns before recording once the game scene is
        // active, so the last sample belongs to the preloader's scene.
        Assert.True(host.StepUntil(() =>
        {
            if (SceneManager.ActiveScene.Name == "Game") return true;
            float t = host.Engine.Time.Time;
            if (!noticed && t >= noticeAt) { noticed = true; preloader.OnAppOpenAdFinished(new AdEventInfo(AdType.AppOpen, AdEvent.Finished)); }
            alpha.Add((t, cover.Alpha));
            return false;
        }, 600), "the game scene never came");
        Assert.InRange(host.Engine.Time.Time, switchAt - 0.02f, switchAt + 0.12f);

        // Gives the first sample at or after the time, and throws if the run ended earlier.
        float At(float t) => alpha.First(s => s.t >= t).a;
        // The cover opens from 1 to 0 over one second, so halfway through it is near 0.5.
        Assert.InRange(At(0.5f), 0.45f, 0.55f);
        Assert.All(alpha.Where(s => s.t >= 1.02f && s.t < closeFrom), s => Assert.Equal(0f, s.a));
        Assert.InRange(At(closeFrom + 0.5f), 0.38f, 0.58f);   // a late close waits a few frames for the load
        // In the first row this window begins at 4.1 s, about when the scene switches, so it may
        // hold no samples; the check on the last sample then decides that case.
        Assert.All(alpha.Where(s => s.t >= closeFrom + 1.1f), s => Assert.True(s.a >= 1f, $"the cover was open at {s.t:0.00} s"));
        Assert.True(alpha[^1].a >= 1f, "the scene switched under an open cover");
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
        // The factory is static and would leak into later tests, so the previous one is put back
        // in the finally block even when an assert fails.
        ReviewHandler.ServiceFactory = () => failing;
        try
        {
            var second = new SceneObject("Review 2").AddComponent<ReviewHandler>();
            second.ShowReview();
            // One request and no launch: without review info there is nothing to launch, yet
            // didShown is still set.
            Assert.Equal((1, 0), (failing.Requests, failing.Launches));
            Assert.True(second.didShown);
        }
        finally { ReviewHandler.ServiceFactory = previous; }
    }

    /// <summary>
    /// Completes at once, inside the request call, with null info to stand for failure, and counts
    /// both calls.
    /// </summary>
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
        // The ten calls span about 0.3 s and only the first plays, so the cooldown lasts longer
        // than that. The further 0.2 s below must be enough to end it.
        for (int i = 0; i < 10; i++) { race.Tuning.PlayCollectibleHapticIfAvailable(); race.Seconds(0.03f); }
        Assert.Equal(enabled ? 1 : 0, EventLog.Entries.Count(e => e.Service == LoggingHaptics.ServiceName));
        // With haptics disabled the flag stays true, because a call that plays nothing starts no
        // cooldown.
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
        // Only membership is checked, so two bots sharing a name would pass.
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
        // Feeds the check a catalogue with one unknown level, no bonus levels and a theme count of
        // 3. Each assert looks for one expected problem and tolerates others.
        var problems = CatalogueContentCheck.Check(["Level 1", "Missing Level"], [], themeCount: 3);
        Assert.Contains(problems, p => p.What.Contains("'Missing Level'"));
        Assert.Contains(problems, p => p.Where == "_bonusLevelNames" && p.What == "is empty");
        Assert.Contains(problems, p => p.Where == "levelThemePool");
    }
}
