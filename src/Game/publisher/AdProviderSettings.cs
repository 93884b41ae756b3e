namespace Trilane;

/// <summary>One outside ad service's ids: its app id or SDK key and its placements, for both phone platforms (the desktop uses the first set).</summary>
public sealed class AdProviderSettings
{
    public bool shouldInitialize = true;
    public string AppIdAndroid = "";
    public string bannerPlacementIdAndroid = "";
    public string interstitialPlacementIdAndroid = "";
    public string interstitialHighPricePlacementIdAndroid = "";
    public string rewardedVideoPlacementIdAndroid = "";
    public string appOpenPlacementIdAndroid = "";
    public string AppIdIOS = "";
    public string bannerPlacementIdIOS = "";
    public string interstitialPlacementIdIOS = "";
    public string interstitialHighPricePlacementIdIOS = "";
    public string rewardedVideoPlacementIdIOS = "";
    public string appOpenPlacementIdIOS = "";
}
