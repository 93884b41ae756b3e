using Trilane.Platform;

namespace Trilane;

/// <summary>The pre-permission panel shown before the tracking request on a first start.</summary>
public sealed class ATTRequestPanel : VelmoraSDKUIPanel
{
    public Button? allowButton;
    /// <summary>An unattended run (the autopilot) answers the panel itself after a second.</summary>
    public bool answerItself;
    private float _shown;

    protected override void Update()
    {
        if (!answerItself) return;
        _shown += Time.UnscaledDeltaTime;
        if (_shown >= 1f) { _shown = float.NegativeInfinity; OnAllowButtonClicked(); }
    }

    public override void Initialize()
    {
        base.Initialize();
        ATTRequestController.OnSetAttPanelActive += SetPanelActive;
        allowButton?.OnClick.AddListener(OnAllowButtonClicked);
    }

    /// <summary>On the desktop the answer makes the request at once; there is no platform dialog behind it.</summary>
    public void OnAllowButtonClicked() => ATTRequestController.RaiseRequest();
}
