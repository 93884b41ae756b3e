namespace Trilane;

/// <summary>The kinds of advertisement the publisher layer knows; the mediation adapter serves Banner to AppOpen.</summary>
public enum AdType
{
    None = 0,
    Banner = 1,
    Interstitial = 2,
    RewardedVideo = 3,
    AppOpen = 4,
    RewardedInterstitial = 5,
    Native = 6,
    CollapsibleBanner = 7,
}
