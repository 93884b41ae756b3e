namespace Trilane;

/// <summary>The switches of one test group; <see cref="interstitialCooldown"/> is the local cooldown, replaced by the remote one when it comes.</summary>
public sealed class VelmoraTestGroupSettings
{
    public bool isAdQualitySDKEnabled;
    public bool isBannerEnabled;
    public bool isInterstitialEnabled = true;
    public float interstitialCooldown = 30f;
    public bool isRewardedVideoEnabled = true;
    public bool isAppOpenEnabled = true;
    public bool isOfferwallEnabled;
    public bool isOtherNetworkOnlyBanner;
    public bool isTwoAdsPlacementEnabled;
    public bool isInternetConnectionCheckEnabled = true;
    public bool shouldCheckInternetOnInitialization = true;
    public bool shouldCheckInternetOnLevelEvents = true;
    public bool isPreAttRequestPanelEnabled = true;
}
