namespace Trilane;

/// <summary>
/// The ad-mediation service: initialisation, per-placement load, ready and show, banners, local extra
/// parameters, its test suite and its consent form. Its answers come through <see cref="MediationCallbacks"/>,
/// later and possibly from another thread.
/// </summary>
public interface IMediationService
{
    /// <summary>Where the service's answers go; set before <see cref="Initialize"/>.</summary>
    void Subscribe(MediationCallbacks callbacks);
    /// <summary>Starts the service with its SDK key; <see cref="MediationCallbacks.Initialized"/> answers once.</summary>
    void Initialize(string sdkKey);

    void LoadInterstitial(string placementId);
    bool IsInterstitialReady(string placementId);
    void ShowInterstitial(string placementId);

    void LoadRewarded(string placementId);
    bool IsRewardedReady(string placementId);
    void ShowRewarded(string placementId);

    void LoadAppOpen(string placementId);
    bool IsAppOpenReady(string placementId);
    void ShowAppOpen(string placementId);

    /// <summary>Creates a banner at the bottom centre.</summary>
    void CreateBanner(string placementId);
    void SetBannerBackground(string placementId, Trilane.Platform.Color color);
    void ShowBanner(string placementId);
    void HideBanner(string placementId);
    void DestroyBanner(string placementId);

    /// <summary>A value the next load of the placement passes on (the header bid's result).</summary>
    void SetLocalExtraParameter(string placementId, string key, object? value);

    void ShowTestSuite();

    /// <summary>Shows the consent form to an existing user; the answer is null on success or the error message.</summary>
    void ShowConsentForm(Action<string?> completed);
}
