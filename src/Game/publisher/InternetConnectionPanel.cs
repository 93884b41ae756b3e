/*
 * Decides whether the offline notice appears and in which form. Initialize first hides the panel
 * and its default body, then stops unless the test group turns the check on. After that it either
 * parents a body made by the custom factory under this panel, or hands the settings to the default
 * panel and starts it.
 */
using Trilane.Platform;
using static Trilane.VelmoraLogger;

namespace Trilane;

/// <summary>The no-connection panel: blocks play while the device is offline, when the test group asks for the check.</summary>
public sealed class InternetConnectionPanel : VelmoraSDKUIPanel
{
    public NoInternetConnectionDetailsDefaultPanel? noInternetDefaultPanel;
    public InternetConnectionSettings? settings;
    public VelmoraTestGroupSettings? testGroup;

    public override void Initialize()
    {
        SceneObject.SetActive(false);
        noInternetDefaultPanel?.SceneObject.SetActive(false);
        if (testGroup is not { isInternetConnectionCheckEnabled: true }) return;
        if (settings is null || noInternetDefaultPanel is null) { Log(AdLogType.Error, "InternetConnectionPanel", "internetConnectionPanel or internetConnectionSettings is null"); return; }
        if (settings.isUsingCustomPrefab)
        {
            if (settings.customInternetConnectionPanelPrefab is not { } make)
            {
                Log(AdLogType.Error, "InternetConnectionPanel", "You Intend to use CustomPrefab but CustomInternetConnectionPanelPrefab is not assigned in the InternetConnectionSettings");
                return;
            }
            var body = make();
            body.Transform.SetParent(Transform, false);
            body.SetActive(true);
            body.Transform.SetAsLastSibling();
            return;
        }
        // The settings go in before Initialize so that the default panel has them when it runs;
        // its object is switched on last, once set up.
        noInternetDefaultPanel.settings = settings;
        noInternetDefaultPanel.Initialize();
        noInternetDefaultPanel.SceneObject.SetActive(true);
    }
}
