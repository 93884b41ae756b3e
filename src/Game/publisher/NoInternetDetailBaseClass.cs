using Trilane.Platform;

namespace Trilane;

/// <summary>The body of the no-connection panel: its continue button is usable only while the device reports a network, checked once a second of unscaled time.</summary>
public abstract class NoInternetDetailBaseClass : Behaviour
{
    public Button? continueButton;
    public float lastCheckTime = float.NegativeInfinity;

    protected override void Start()
    {
        continueButton?.OnClick.AddListener(OnContinue);
        Refresh();
    }

    protected override void Update()
    {
        if (Time.UnscaledTime - lastCheckTime < 1f) return;
        Refresh();
    }

    /// <summary>Makes the continue button follow the device's connectivity now.</summary>
    public void Refresh()
    {
        lastCheckTime = Time.UnscaledTime;
        if (continueButton is not null) continueButton.Interactable = VelmoraSDK.InternetConnectionChecker.IsInternetConnected();
    }

    private void OnContinue() => VelmoraSDK.InternetConnectionChecker.CheckInternetConnection();
}
