using System.Collections;
using System.Globalization;
using Trilane.Platform;
using static Trilane.VelmoraLogger;

namespace Trilane;

/// <summary>
/// Keeps one main (and optionally one fallback) ad provider per ad type, shows ads through them and routes
/// their events: availability to the game, ad events to attribution, closes to the interstitial cooldown,
/// paid impressions to revenue tracking, the app-open finish to the preloader.
/// <para>Every show request ends in exactly one of its two callbacks, and <see cref="IsShowingAd"/> is
/// cleared when it ends: a provider that answers twice, both ways or not at all cannot grant twice or keep
/// the ad buttons waiting (a request nobody answers fails after <see cref="ShowTimeoutSeconds"/>).</para>
/// </summary>
public sealed class AdManager : Behaviour
{
    public const string FirstAdImpressionRevenueKeyPrefix = "VelmoraFirstAdImpressionRevenue_";
    public const string TimeoutMessage = "The ad did not answer";
    private const string LogTag = "AdManager";

    public readonly Dictionary<AdType, IAdProvider> mainAdProviders = new();
    public readonly Dictionary<AdType, IAdProvider> fallbackAdProviders = new();
    public Action? successCallback;
    public Action<AdError>? failureCallback;
    public Action<AdEventInfo>? OnPaid, OnLoad, OnAppOpenFinished, OnFirstAdImpression;
    public bool IsShowingAd;
    /// <summary>Unscaled seconds a shown ad may go without answering before its request fails.</summary>
    public float ShowTimeoutSeconds = 90f;

    private ShowRequest? _pending;
    private Coroutine? _watchdog;

    /// <summary>One show request: the first answer wins, later ones are dropped.</summary>
    private sealed class ShowRequest(AdManager owner, AdType type, Action? success, Action<AdError>? failure)
    {
        public readonly AdType Type = type;
        public bool Done { get; private set; }

        public void Succeed()
        {
            if (!End()) return;
            success?.Invoke();
        }

        public void Fail(AdError error)
        {
            if (!End()) return;
            failure?.Invoke(error);
        }

        private bool End()
        {
            if (Done) return false;
            Done = true;
            owner.Ended(this);
            return true;
        }
    }

    private static void D(string m) => Log(AdLogType.Debug, LogTag, m);

    public void AddProvider(AdType type, IAdProvider provider, bool fallback = false)
    {
        (fallback ? fallbackAdProviders : mainAdProviders)[type] = provider;
        if (fallback) mainAdProviders.GetValueOrDefault(type)?.SetHasFallbackProvider(true);
        provider.OnAdEvent = fallback ? OnFallbackAdEvent : OnMainAdEvent;
    }

    public void Init(bool isAdQualitySDKEnabled)
    {
        foreach (var p in mainAdProviders.Values.Concat(fallbackAdProviders.Values).Distinct()) p.Init(isAdQualitySDKEnabled);
    }

    public bool IsAdAvailable(AdType adType) =>
        (mainAdProviders.TryGetValue(adType, out var main) && main.IsAdAvailable(adType))
        || (fallbackAdProviders.TryGetValue(adType, out var fb) && fb.IsAdAvailable(adType));

    public void LoadAd(AdType adType)
    {
        if (mainAdProviders.TryGetValue(adType, out var main))
        {
            if (main.IsAdAvailable(adType)) D("There is an available ad from main provider! No need to load new one");
            else main.LoadAd(adType);
        }
        if (fallbackAdProviders.TryGetValue(adType, out var fb))
        {
            if (fb.IsAdAvailable(adType)) D("There is an available ad from fallback provider! No need to load new one");
            else fb.LoadAd(adType);
        }
    }

    public void ShowAd(AdType adType, string placementName, Action? onSuccess, Action<AdError>? onFailure)
    {
        successCallback = onSuccess;
        failureCallback = onFailure;
        // A request still open (its ad never answered) gives way to this one.
        _pending?.Fail(new AdError("A newer request replaced this one", "", placementName));
        var request = new ShowRequest(this, adType, onSuccess, onFailure);
        AdError Refusal(string text, string source) => new(text, source, placementName);
        if (!mainAdProviders.TryGetValue(adType, out var main))
        {
            IsShowingAd = false;
            request.Fail(Refusal("There is no provider for the requested ad type", ""));
            return;
        }
        if (main.IsAdAvailable(adType))
        {
            IsShowingAd = true;
            Track(request);
            main.ShowAd(adType, placementName, request.Succeed, request.Fail);
            return;
        }
        if (fallbackAdProviders.TryGetValue(adType, out var fb))
        {
            if (fb.IsAdAvailable(adType))
            {
                IsShowingAd = true;
                Track(request);
                fb.ShowAd(adType, placementName, request.Succeed, request.Fail);
            }
            else request.Fail(Refusal("Ad is not available for fallback provider", fb.GetProviderName()));
            return;
        }
        if (main.HasFallBackProvider()) request.Fail(Refusal("There is no fallback provider for the requested ad type too", main.GetProviderName()));
        else
        {
            request.Fail(Refusal("Ad is not available for main provider", main.GetProviderName()));
            main.LoadAd(adType);
        }
    }

    private void Track(ShowRequest request)
    {
        if (request.Done) return;
        _pending = request;
        StopCoroutine(_watchdog);
        if (SceneObject.ActiveInHierarchy) _watchdog = StartCoroutine(Watch(request));
    }

    private IEnumerator Watch(ShowRequest request)
    {
        yield return new WaitForSecondsRealtime(ShowTimeoutSeconds);
        _watchdog = null;
        if (request.Done) yield break;
        Platform.Log.Warning($"[{LogTag}] the {request.Type} ad gave no answer in {ShowTimeoutSeconds.ToString(CultureInfo.InvariantCulture)} s; its request fails");
        request.Fail(new AdError(TimeoutMessage, "", ""));
        // The provider's ad is spent either way; the next request needs a new one.
        LoadAd(request.Type);
    }

    private void Ended(ShowRequest request)
    {
        if (ReferenceEquals(_pending, request))
        {
            _pending = null;
            StopCoroutine(_watchdog);
            _watchdog = null;
        }
        IsShowingAd = _pending is not null;
    }

    /// <summary>The show request of this type still waiting for its answer, if any.</summary>
    private ShowRequest? PendingOf(AdType type) => _pending is { Done: false } p && p.Type == type ? p : null;

    public void ShowBanners() { if (mainAdProviders.TryGetValue(AdType.Banner, out var p)) p.ShowAd(AdType.Banner, "", null, null); }
    public void HideBanners() { if (mainAdProviders.TryGetValue(AdType.Banner, out var p)) p.HideBanners(); }
    public void DisableBanners() { if (mainAdProviders.TryGetValue(AdType.Banner, out var p)) p.DisableBanners(); }

    public void SetAttributionData(UserAttributionData? data)
    {
        foreach (var p in mainAdProviders.Values.Concat(fallbackAdProviders.Values).Distinct()) p.SetAttributionData(data);
    }

    // ---- Provider events ----

    private void OnMainAdEvent(AdEventInfo info) => Handle(info, fallback: false);
    private void OnFallbackAdEvent(AdEventInfo info) => Handle(info, fallback: true);

    private static void Attribution(AdEventInfo info) => VelmoraAttributionManager.Instance?.LogAdEvent(info, false);

    private void Handle(AdEventInfo info, bool fallback)
    {
        switch (info.AdEvent)
        {
            case AdEvent.Loaded:
                if (info.AdType is AdType.Banner or AdType.Interstitial or AdType.RewardedVideo) OnLoad?.Invoke(info);
                Attribution(info);
                break;
            case AdEvent.FailedToLoad or AdEvent.RequestedProviderToShow:
                Attribution(info);
                break;
            case AdEvent.FailedToShow when info.AdType != AdType.AppOpen:
                if (fallback) { PendingOf(info.AdType)?.Fail(info.AdError ?? new AdError("", info.ProviderName, info.PlacementName)); break; }
                if (fallbackAdProviders.TryGetValue(info.AdType, out var fb) && fb.IsAdAvailable(info.AdType) && PendingOf(info.AdType) is { } p)
                {
                    fb.ShowAd(info.AdType, info.PlacementName, p.Succeed, p.Fail);
                    break;
                }
                Attribution(info);
                // Nobody else will show it: the request ends here, whatever the provider did with it,
                // and the spent ad is replaced so the reward buttons come back.
                PendingOf(info.AdType)?.Fail(info.AdError ?? new AdError("", info.ProviderName, info.PlacementName));
                IsShowingAd = _pending is not null;
                LoadAd(info.AdType);
                break;
            case AdEvent.Closed:
                IsShowingAd = false;
                if (info.AdType is AdType.Interstitial or AdType.RewardedVideo)
                {
                    Attribution(info);
                    LoadAd(info.AdType);
                    VelmoraSDK.Monetization.ResetInterstitialTime();
                }
                break;
            case AdEvent.Paid when info.ImpressionData is not null:
                OnPaid?.Invoke(info);
                if (info.AdType != AdType.AppOpen) RecordFirstImpression(info);
                break;
            case AdEvent.Finished when info.AdType == AdType.AppOpen:
                OnAppOpenFinished?.Invoke(info);
                break;
        }
    }

    private void RecordFirstImpression(AdEventInfo info)
    {
        if (PlayerSettings.HasKey(FirstAdImpressionRevenueKeyPrefix + info.AdType)) return;
        var revenue = info.ImpressionData!.Revenue;
        if (!double.IsFinite(revenue)) return;
        PlayerSettings.SetString(FirstAdImpressionRevenueKeyPrefix + info.AdType, revenue.ToString("G17", CultureInfo.InvariantCulture));
        OnFirstAdImpression?.Invoke(info);
    }

    /// <summary>The stored revenue of the first impression of a type; 0 when absent or unreadable.</summary>
    public static double GetFirstAdRevenueForType(AdType adType)
    {
        var text = PlayerSettings.GetString(FirstAdImpressionRevenueKeyPrefix + adType, "");
        return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && double.IsFinite(v) && v > 0 ? v : 0;
    }
}
