/*
 * Asks the mediation service for its consent form and reports completion once. The caller is told
 * only that the attempt ended: an error goes to the log, and the callback runs either way.
 */
using static Trilane.VelmoraLogger;

namespace Trilane;

/// <summary>Shows the mediation service's consent form to an existing user.</summary>
public static class VelmoraConsentManager
{
    private const string Tag = "VelmoraConsentManager";

    public static void ShowConsentForm(Action? onCompleted)
    {
        Log(AdLogType.Debug, Tag, "Loading and displaying consent form");
        var gate = new EngineThreadGate();
        // Covers a form call that answers and then throws, which would otherwise complete twice.
        bool answered = false;
        void Done(string? error)
        {
            if (answered) return;
            answered = true;
            if (error is not null) Log(AdLogType.Error, Tag, "Failed to update consent:  " + error);
            else Log(AdLogType.Debug, Tag, "Consent info updated successfully");
            onCompleted?.Invoke();
        }
        // A call that throws is completed here, so the caller does not wait forever.
        if (!VelmoraSDKBehaviour.Guard(() => PublisherServices.Mediation.ShowConsentForm(gate.Wrap<string?>(Done)), "consent form")) Done("The consent form could not be shown");
    }
}
