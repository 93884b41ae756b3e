/*
 * Fills the no-connection panel's texts from the settings and colours its continue button, while
 * the base class handles clicks and connectivity. Initialize and Start are independent: the texts
 * change only when Initialize is called, the colours when Start runs.
 */
using Trilane.Platform;
using static Trilane.VelmoraLogger;

namespace Trilane;

/// <summary>The built-in body of the no-connection panel: title, description and a continue button in the layer's colours.</summary>
public sealed class NoInternetConnectionDetailsDefaultPanel : NoInternetDetailBaseClass
{
    public static readonly Color interactableButtonColor = new(74 / 255f, 209 / 255f, 108 / 255f, 1f);
    public static readonly Color unInteractableButtonColor = new(130 / 255f, 153 / 255f, 188 / 255f, 1f);

    public Text? titleText, descriptionText;
    public InternetConnectionSettings? settings;

    public void Initialize()
    {
        // Without settings, the texts already in the panel stay as they are; an empty setting
        // below likewise leaves its own text alone.
        if (settings is null) { Log(AdLogType.Debug, "InternetConnectionPanel", "Settings Instance is null"); return; }
        if (titleText is not null && !string.IsNullOrEmpty(settings.internetConnectionPanelTitle)) titleText.Value = settings.internetConnectionPanelTitle;
        if (descriptionText is not null && !string.IsNullOrEmpty(settings.internetConnectionPanelDescription)) descriptionText.Value = settings.internetConnectionPanelDescription;
    }

    protected override void Start()
    {
        if (continueButton is null) Log(AdLogType.Error, "InternetConnectionPanel", "Pls Assign the Continue button");
        else
        {
            var c = continueButton.Colors;
            c.Normal = interactableButtonColor;
            c.Disabled = unInteractableButtonColor;
            continueButton.Colors = c;
        }
        // Runs last, and without a button too: the base adds the click listener and sets the
        // button's first usable state, with both colours already in place.
        base.Start();
    }
}
