/*
 * Runs the consent step and readies the connectivity watcher once OnTestGroupKnown has picked the
 * group's settings. Both routes, with or without the tracking request, end in FinishConsent, which
 * raises the consent notice. The connectivity check depends on the controller that the panel step
 * adds, so it has to be called second.
 */
using static Trilane.VelmoraLogger;

namespace Trilane;

/// <summary>The layer's own panels once the test group is known: the tracking step, then the consent form on a first start, and the connectivity watcher.</summary>
public sealed partial class VelmoraSDKBehaviour
{
    public bool isConsentFinished;

    private void OnTestGroupReadyForPanels()
    {
        var connection = InternetConnectionController.Instance ?? SceneObject.AddComponent<InternetConnectionController>();
        connection.velmoraSDKBehaviour = this;
        VelmoraSDKUIManager.Create();
        // Read once before the tracking step, because Consent may run later as a callback and must
        // use the same answer.
        bool firstStart = PrefsManager.AttRequestPanelDisplayStatus <= 0;
        var att = ATTRequestController.Instance ?? SceneObject.AddComponent<ATTRequestController>();
        void Consent()
        {
            if (firstStart) VelmoraSDK.Monetization.RequestCMP(FinishConsent);
            else FinishConsent();
        }
        if (ActiveTestGroupSettings is { isPreAttRequestPanelEnabled: true })
        {
            att.onFinished = Consent;
            att.HandleAttRequestAuthorization();
        }
        else Consent();
    }

    private void FinishConsent()
    {
        if (isConsentFinished) return;
        isConsentFinished = true;
        N.ConsentFinished.Raise(true);
    }

    private void CheckInternetOnInitialization()
    {
        if (InternetConnectionController.Instance is not { } c) { Log(AdLogType.Error, LogTag, "InternetConnectionController is Null."); return; }
        c.CheckInternetOnInitialization();
    }
}
