namespace Trilane;

/// <summary>The layer's own panels and the connectivity check once the test group is known.</summary>
public sealed partial class VelmoraSDKBehaviour
{
    private void OnTestGroupReadyForPanels() { }

    private void CheckInternetOnInitialization() { }
}
