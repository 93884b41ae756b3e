namespace Trilane;

/// <summary>What happened to an ad, as one uniform event kind for every provider.</summary>
public enum AdEvent
{
    Loaded = 0,
    FailedToLoad = 1,
    FailedToShow = 2,
    Closed = 3,
    Rewarded = 4,
    Paid = 5,
    Clicked = 6,
    Finished = 7,
    RequestedProviderToShow = 8,
    RequestedVelmoraSDKToShow = 9,
}
