namespace Trilane;

/// <summary>One ad event as every provider reports it to the ad manager.</summary>
public sealed class AdEventInfo
{
    public AdEventInfo() { }

    public AdEventInfo(AdType adType, AdEvent adEvent)
    {
        AdType = adType;
        AdEvent = adEvent;
    }

    public AdType AdType { get; set; }
    public AdEvent AdEvent { get; set; }
    public string PlacementName { get; set; } = "";
    public string ProviderName { get; set; } = "";
    public AdError? AdError { get; set; }
    public ImpressionData? ImpressionData { get; set; }

    public override string ToString() => $"{AdType} {AdEvent} '{PlacementName}'";
}
