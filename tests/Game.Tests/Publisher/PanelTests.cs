/*
 * Starts the publisher layer cold through PublisherFixture and checks its panels by pressing their
 * buttons and reading what was logged. The tests build a fixture with short scripted service
 * delays, step the headless host until a panel or flag appears, then act and count calls. Whether
 * the tracking question is put depends on the stored AttRequestStatusKey, which a preset writes
 * before the layer starts. The fixture comes before any use of the VelmoraSDK statics, since its
 * constructor registers the settings, panels and script they work with.
 */
using Trilane.Platform;

namespace Trilane.Game.Tests;

/// <summary>The tracking and consent steps of a first start and the no-connection panel.</summary>
public class PanelTests
{
    [Fact]
    public void A_first_start_asks_for_tracking_then_shows_the_consent_form_and_a_later_start_asks_nothing()
    {
        // The inner scope disposes this host before the later start below. The zero count expected
        // there holds only if the calls logged by this first start are gone by then.
        using (var f = new PublisherFixture(new ServiceScript { Delay = 0.1f }))
        {
            Assert.True(f.Host.StepUntil(() => f.Panels is not null, 60));
            var att = f.Panels!.Panel<ATTRequestPanel>()!;
            Assert.True(att.SceneObject.ActiveSelf);
            f.Seconds(1f);
            // One second is ten times the scripted 0.1 s delay, so a count of zero shows that the
            // form waits for the press and not for a slow answer.
            Assert.Equal(0, f.Count("ads", "ShowConsentForm"));
            bool consented = false;
            // The handler is attached before the press, so a finish that comes quickly cannot be
            // missed.
            VelmoraSDKBehaviour.OnConsentFinished += _ => consented = true;
            att.allowButton!.Press();
            Assert.False(att.SceneObject.ActiveSelf);
            Assert.Equal(1, f.Settings.GetInt(PrefsManager.AttRequestStatusKey, -1));
            Assert.True(f.Host.StepUntil(() => consented, 60));
            Assert.Equal(1, f.Count("ads", "ShowConsentForm"));
            Assert.Contains("[VelmoraSDK Monetization] VelmoraConsentManager : Consent info updated successfully", f.Log.Messages);
        }
        // Each fixture gets an empty SettingsStore, so the answer that the press stored above (1)
        // has to be written here by hand to stand for a later start.
        using var later = new PublisherFixture(new ServiceScript { Delay = 0.1f }, preset: s => s.SetInt(PrefsManager.AttRequestStatusKey, 1));
        Assert.True(later.Host.StepUntil(() => later.Front.isConsentFinished, 60));
        Assert.False(later.Panels!.Panel<ATTRequestPanel>()!.SceneObject.ActiveSelf);
        Assert.Equal(0, later.Count("ads", "ShowConsentForm"));
    }

    [Fact]
    public void A_failed_consent_form_is_logged_and_the_step_still_finishes()
    {
        // A stored -1 counts as unanswered, so the tracking panel still opens and its button must
        // be pressed before the scripted failure is reached.
        using var f = new PublisherFixture(new ServiceScript { Delay = 0.1f, Consent = new AnswerScript(Answer.Fail) }, preset: s => s.SetInt(PrefsManager.AttRequestStatusKey, -1));
        Assert.True(f.Host.StepUntil(() => f.Panels is not null, 60));
        f.Panels!.Panel<ATTRequestPanel>()!.allowButton!.Press();
        Assert.True(f.Host.StepUntil(() => f.Front.isConsentFinished, 60));
        Assert.Contains("[VelmoraSDK Monetization] VelmoraConsentManager : Failed to update consent:  Consent form unavailable", f.Log.At(LogLevel.Error));
    }

    [Fact]
    public void Offline_the_no_connection_panel_goes_on_top_until_the_network_is_back_and_continue_is_pressed()
    {
        using var f = new PublisherFixture(new ServiceScript { Delay = 0.1f, Online = false }, preset: s => s.SetInt(PrefsManager.AttRequestStatusKey, 1));
        // The condition is polled from the first frame, when the panels may not exist yet; the
        // null-conditional and the pattern turn that into false instead of an exception.
        Assert.True(f.Host.StepUntil(() => f.Panels?.Panel<InternetConnectionPanel>() is { SceneObject.ActiveSelf: true }, 60), "no panel while offline");
        var panel = f.Panels!.Panel<InternetConnectionPanel>()!;
        var body = panel.noInternetDefaultPanel!;
        Assert.Equal(VelmoraSDKUIManager.CanvasSortingOrder, f.Panels.canvas!.SortOrder);
        Assert.Equal("NO INTERNET", body.titleText!.Value);
        Assert.Equal(1, f.Count("attribution", InternetConnectionController.PanelDisplayedEvent));
        f.Host.Step(2);
        Assert.False(body.continueButton!.Interactable);
        Assert.Equal(NoInternetConnectionDetailsDefaultPanel.unInteractableButtonColor, body.continueButton.Colors.Disabled);
        // Offline, ads do not fill; a second offline check reports nothing new.
        Assert.False(VelmoraSDK.Monetization.IsRewardedVideoAvailable);
        VelmoraSDK.InternetConnectionChecker.CheckInternetConnection();
        Assert.Equal(1, f.Count("attribution", InternetConnectionController.PanelDisplayedEvent));

        f.SetOnline(true);
        // No check is called by hand here: within 1.1 s the layer has to notice the returned
        // network and free the button by itself.
        f.Seconds(1.1f);
        Assert.True(body.continueButton.Interactable);
        body.continueButton.Press();
        Assert.False(panel.SceneObject.ActiveSelf);
        Assert.Equal(1, f.Count("attribution", InternetConnectionController.RegainedEvent));
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void The_first_check_reports_a_connected_device_unless_the_group_switches_the_check_off(bool checkOn, int regained)
    {
        using var f = new PublisherFixture(new ServiceScript { Delay = 0.1f, Online = true },
            tune: s => s.testGroup1Settings.isInternetConnectionCheckEnabled = checkOn, preset: s => s.SetInt(PrefsManager.AttRequestStatusKey, 1));
        // The switch under test is part of the group 1 settings, so the check is exercised only
        // after the group is known.
        Assert.True(f.Host.StepUntil(() => f.Front.isTestGroupKnown, 60));
        f.SetOnline(false);
        // Starting from null makes the comparison below fail if the handler never runs. With the
        // check on, the offline device gives false and one panel event; with it off, the handler
        // hears true although the network is forced off, and neither event is logged.
        bool? last = null;
        VelmoraSDK.InternetConnectionChecker.OnInternetConnectionStatusChanged += c => last = c;
        VelmoraSDK.InternetConnectionChecker.CheckInternetConnection();
        Assert.Equal(regained, f.Count("attribution", InternetConnectionController.RegainedEvent));
        Assert.Equal(!checkOn, last);
        Assert.Equal(checkOn ? 1 : 0, f.Count("attribution", InternetConnectionController.PanelDisplayedEvent));
    }
}
