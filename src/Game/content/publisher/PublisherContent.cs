namespace Trilane;

/// <summary>
/// The desktop build's deployment data for the publisher layer: the stand-in services' ids and tokens
/// and the three test groups. Group 2 uses the high-price interstitial placement; no group shows banners,
/// which would cover the bottom of the portrait screens.
/// </summary>
internal static class PublisherContent
{
    public static VelmoraSettings Settings()
    {
        var s = new VelmoraSettings
        {
            socialAppId = "desktop-social-app",
            socialClientToken = "desktop-social-token",
            attributionTokenAndroid = "desktop-attribution-token",
            attributionTokenIOS = "desktop-attribution-token",
            isRemoteConfigEnabled = true,
            isBiddingEnabled = true,
            mediationSettings = Placements("desktop-mediation-key", "mediation"),
            biddingSettings = Placements("desktop-bidding-app", "bid"),
        };
        s.testGroup2Settings.isTwoAdsPlacementEnabled = true;
        s.internetConnectionSettings.internetConnectionPanelTitle = "NO INTERNET";
        s.internetConnectionSettings.internetConnectionPanelDescription = "Trilane Dash needs a connection. Check your network, then tap Continue.";
        return s;
    }

    private static AdProviderSettings Placements(string appId, string prefix) => new()
    {
        AppIdAndroid = appId, AppIdIOS = appId,
        bannerPlacementIdAndroid = prefix + "-banner", bannerPlacementIdIOS = prefix + "-banner",
        interstitialPlacementIdAndroid = prefix + "-interstitial", interstitialPlacementIdIOS = prefix + "-interstitial",
        interstitialHighPricePlacementIdAndroid = prefix + "-interstitial-high", interstitialHighPricePlacementIdIOS = prefix + "-interstitial-high",
        rewardedVideoPlacementIdAndroid = prefix + "-rewarded", rewardedVideoPlacementIdIOS = prefix + "-rewarded",
        appOpenPlacementIdAndroid = prefix + "-appopen", appOpenPlacementIdIOS = prefix + "-appopen",
    };
}
