namespace Trilane;

/// <summary>Why an ad request failed: the reason, the provider that said so (empty for the layer's own refusals) and the placement.</summary>
public sealed class AdError
{
    public AdError(string errorMessage, string adSource, string placementName)
    {
        ErrorMessage = errorMessage ?? "";
        AdSource = adSource ?? "";
        PlacementName = placementName ?? "";
    }

    public string ErrorMessage { get; }
    public string AdSource { get; }
    public string PlacementName { get; }

    public override string ToString() => AdSource + ": " + ErrorMessage;
}
