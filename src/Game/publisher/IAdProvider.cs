/*
 * Lets AdManager drive different ad providers through one contract: AddProvider assigns OnAdEvent,
 * Init and LoadAd prepare ads, and ShowAd answers through its callbacks while events arrive
 * separately.
 */
namespace Trilane;

/// <summary>One ad provider as the ad manager sees it.</summary>
public interface IAdProvider
{
    Action<AdEventInfo>? OnAdEvent { get; set; }
    bool IsBannerEnabled();
    bool IsInterstitialEnabled();
    bool IsRewardedVideoEnabled();
    bool IsInitialized();
    bool HasFallBackProvider();
    void SetHasFallbackProvider(bool hasFallbackProvider);
    bool IsAdAvailable(AdType adType);
    void SetAdTypeEnabled(AdType adType, bool isEnabled);
    void Init(bool isAdQualitySDKEnabled);
    void LoadAd(AdType adType);
    /// <summary>
    /// Both callbacks may be null; ShowBanners passes neither.
    /// </summary>
    void ShowAd(AdType adType, string placementName, Action? onSuccess, Action<AdError>? onFailure);
    string GetProviderName();
    void DisableBanners();
    void HideBanners();
    void SetAttributionData(UserAttributionData? uaData);
}
