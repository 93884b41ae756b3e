/*
 * Runs the ad formats through one start-up chain and one set of handlers. Init reads the settings,
 * subscribes gate-wrapped callbacks and starts the mediation service. Unless the debugger is on,
 * OnMediationInitialized then deals with app-open first, and LoadAds brings the other formats once
 * that ad has loaded, failed or been skipped. Service calls go through Try and Ask; where a load
 * or show has a failure handler, a throw is passed to it as if the service had reported it.
 * Outcomes leave through Raise and one shared pair of stored callbacks. Awake must run before
 * Init.
 */
using System.Collections;
using Trilane.Platform;
using static Trilane.VelmoraLogger;

namespace Trilane;

/// <summary>
/// The adapter between the layer's provider interface and the ad-mediation service: banners,
/// interstitials (a normal and a high-price placement, retried with a growing delay), rewarded videos and
/// app-open ads (none on the very first run), with an optional header bid before loads. Every answer of
/// the service, whatever thread it comes from, is handled on the engine thread and becomes one
/// <see cref="AdEventInfo"/>.
/// </summary>
public sealed class MediationAdProvider : Behaviour, IAdProvider
{
    public const string ProviderName = "Mediation";
    public const string FirstSessionKey = "VelmoraFirstSession";
    public const string NormalPlacementValue = "(Normal Placement)";
    public const string HighPlacementValue = "(High Placement)";
    /// <summary>
    /// Caps the exponent of the delay, not the number of tries: the waits run 2, 4, 8 and then 8
    /// seconds again for as long as loads keep failing.
    /// </summary>
    public const int RetryCap = 3;
    public const int BiddingBannerWidth = 320, BiddingBannerHeight = 50, BiddingVideoWidth = 320, BiddingVideoHeight = 480;
    public const string BiddingSuccessExtraParameterKey = "bid_ad_response";
    public const string BiddingFailureExtraParameterKey = "bid_ad_error";
    public const string UnknownReason = "Failed with unknown reason";
    /// <summary>
    /// Counted from the moment the load is reported: an ad loaded at 10:00 UTC is offered until
    /// just before 14:00.
    /// </summary>
    public static readonly TimeSpan APPOPEN_TIMEOUT = TimeSpan.FromHours(4);

    public bool _isInitialized;
    public bool _isBannerEnabled, _isInterstitialEnabled, _isRewardedVideoEnabled, _isAppOpenEnabled;
    /// <summary>
    /// When true, a failed show leaves the failure callback stored and unfired, and listeners learn
    /// of it from the FailedToShow event. A rewarded video closed without a reward still fires the
    /// callback.
    /// </summary>
    public bool _hasFallBackProvider;
    public bool initializationRequested;
    /// <summary>
    /// One slot shared by all formats, filled by ShowAd and emptied when it fires, so a second show
    /// with its own callback replaces one that is still waiting.
    /// </summary>
    public Action? onSuccessCallback;
    public Action<AdError>? onFailureCallback;
    /// <summary>
    /// Set by the reward callback and read when the video closes. ShowRewardedVideo clears it so
    /// that a reward left from one video does not count for the next.
    /// </summary>
    public bool hasEarnedReward;
    public string lastRequestedInterstitialPlacementName = "", lastRequestedRewardedVideoPlacementName = "";
    public bool hasSetAttributionData;
    public bool _isMediationDebuggerEnabled, _isBiddingLoggingEnabled, _isBiddingTestingEnabled;
    public string bannerPlacementID = "", interstitialPlacementID = "", rewardedVideoPlacementID = "", appOpenPlacementID = "";
    /// <summary>
    /// Null or empty means that interstitials use the normal placement alone; HighInUse tests for
    /// this.
    /// </summary>
    public string? interstitialHighPricePlacementID;
    public string biddingBannerPlacementID = "", biddingInterstitialPlacementID = "", biddingRewardedVideoPlacementID = "";
    public BidRequest? biddingBannerRequest, biddingInterstitialRequest, biddingRewardedVideoRequest;
    /// <summary>
    /// Each flag falls at the first bid request of its format and no method here raises it again,
    /// so later loads of that format skip bidding. Banners have no such flag and ask for a bid at
    /// each load.
    /// </summary>
    public bool _isFirstBiddingInterstitialRequest = true, _isFirstBiddingRewardedVideoRequest = true;
    public bool isFirstSession = true;
    public bool isShowingAppOpenAd, hasAppOpenAdShown;
    public DateTime? appOpenAdExpirationTime;
    /// <summary>
    /// Kept per placement so that a load under way for one does not block a request for the other.
    /// PlainInterstitialLoad raises the flag and the answer to the load lowers it.
    /// </summary>
    public bool _isNormalPriceInterstitialAdLoadingInProgress, _isHighPriceInterstitialAdLoadingInProgress;
    /// <summary>
    /// True means a request may go out. It falls when a load starts, stays false while the loaded
    /// video waits to be shown, and rises again on a failed load, a show or a close.
    /// </summary>
    public bool shouldLoadNewRewardedVideoAd = true;
    public VelmoraSDKBehaviour? velmoraSDKBehaviourInstance;
    public VelmoraTestGroupSettings? activeTestGroupSettings;
    public bool isTwoAdsPlacementEnabled;
    /// <summary>
    /// Shared by both interstitial placements: a failed load of either raises it, and a successful
    /// load of either sets it back to zero.
    /// </summary>
    public int retryAttempt;
    /// <summary>Seconds until the pending retried interstitial load, for checks; null when none is pending.</summary>
    public float? PendingRetryDelay { get; private set; }

    public Action<AdEventInfo>? OnAdEvent { get; set; }

    /// <summary>The services and settings in use; the layer's behaviour sets them before <see cref="Init"/>.</summary>
    public IMediationService Mediation { get; set; } = null!;
    public IBiddingService Bidding { get; set; } = null!;
    public VelmoraSettings Settings { get; set; } = new();
    /// <summary>Told to integrate when the mediation service is up.</summary>
    public Action? OnInitializedIntegrate;
    /// <summary>The banner white-space strip, on while a banner is loaded.</summary>
    public Action<bool>? SetBannerStrip;

    /// <summary>
    /// Created in Awake, so Init, which wraps the service callbacks with it, cannot run earlier.
    /// </summary>
    private EngineThreadGate _gate = null!;
    private Coroutine? _retry;

    private static void D(string m) => Log(AdLogType.Debug, ProviderName, m);
    private static void E(string m) => Log(AdLogType.Error, ProviderName, m);

    protected override void Awake()
    {
        _gate = new EngineThreadGate();
        // Services assigned beforehand are kept; the shared ones fill in where none was set.
        Mediation ??= PublisherServices.Mediation;
        Bidding ??= PublisherServices.Bidding;
        // A missing key reads as 1, so a fresh install counts as the first session.
        // SetFirstSession(false) stores 0, and later runs then read false.
        isFirstSession = PlayerSettings.GetInt(FirstSessionKey, 1) == 1;
        D("FirstSession flag loaded from local: " + (isFirstSession ? "True" : "False"));
    }

    // ---- Provider interface ----

    public bool IsBannerEnabled() => _isBannerEnabled;
    public bool IsInterstitialEnabled() => _isInterstitialEnabled;
    public bool IsRewardedVideoEnabled() => _isRewardedVideoEnabled;
    public bool IsInitialized() => _isInitialized;
    public bool HasFallBackProvider() => _hasFallBackProvider;
    public void SetHasFallbackProvider(bool hasFallbackProvider) => _hasFallBackProvider = hasFallbackProvider;
    public string GetProviderName() => ProviderName;
    public void SetAttributionData(UserAttributionData? uaData) => hasSetAttributionData = true;

    public void SetAdTypeEnabled(AdType adType, bool isEnabled)
    {
        switch (adType)
        {
            case AdType.Banner: _isBannerEnabled = isEnabled; break;
            case AdType.Interstitial: _isInterstitialEnabled = isEnabled; break;
            case AdType.RewardedVideo: _isRewardedVideoEnabled = isEnabled; break;
            case AdType.AppOpen: _isAppOpenEnabled = isEnabled; break;
        }
    }

    /// <summary>
    /// Until the service reports that it is up, the answer is false for every type. After that a
    /// banner counts as available as soon as it is enabled, without asking the service, while the
    /// other types also need an ad that is ready.
    /// </summary>
    public bool IsAdAvailable(AdType adType)
    {
        if (!_isInitialized) return false;
        return adType switch
        {
            AdType.Banner => _isBannerEnabled,
            AdType.Interstitial => IsInterstitialAvailable(),
            AdType.RewardedVideo => _isRewardedVideoEnabled && Ask(() => Mediation.IsRewardedReady(rewardedVideoPlacementID)),
            AdType.AppOpen => IsAppOpenAvailable(),
            _ => false,
        };
    }

    public void LoadAd(AdType adType)
    {
        switch (adType)
        {
            case AdType.Banner: LoadBanner(); break;
            case AdType.Interstitial: LoadInterstitialAd(); break;
            case AdType.RewardedVideo: LoadRewardedVideo(); break;
            case AdType.AppOpen: LoadAppOpenAd(); break;
        }
    }

    public void ShowAd(AdType adType, string placementName, Action? onSuccess, Action<AdError>? onFailure)
    {
        // A null argument leaves the callback of an earlier show in place. Both are stored before
        // the show starts, because a refused show runs its failure handler before this method
        // returns.
        if (onSuccess is not null) onSuccessCallback = onSuccess;
        if (onFailure is not null) onFailureCallback = onFailure;
        switch (adType)
        {
            case AdType.Banner: ShowBanner(); break;
            case AdType.Interstitial: ShowInterstitial(placementName); break;
            case AdType.RewardedVideo: ShowRewardedVideo(placementName); break;
            case AdType.AppOpen: ShowAppOpenAd(); break;
        }
    }

    public void SetFirstSession(bool value)
    {
        // An unchanged value returns before storage is touched, so callers may repeat the call
        // freely. A change is written and saved at once.
        if (isFirstSession == value) return;
        isFirstSession = value;
        PlayerSettings.SetInt(FirstSessionKey, value ? 1 : 0);
        PlayerSettings.Save();
        D("FirstSession flag saved to local: " + (value ? "True" : "False"));
    }

    /// <summary>
    /// App-open is left out because it has its own path: the handlers of an app-open load call this
    /// method to start the other formats.
    /// </summary>
    public void LoadAds()
    {
        if (_isInterstitialEnabled) LoadInterstitialAd();
        if (_isRewardedVideoEnabled) LoadRewardedVideo();
        if (_isBannerEnabled) LoadBanner();
    }

    /// <summary>
    /// Tells listeners that the app-open stage is over, whether or not an ad was shown. Paths that
    /// skip the ad or fail must raise it too, because the start of the game waits for it.
    /// </summary>
    public void InvokeAppOpenAdFinishEvent() => Raise(new AdEventInfo(AdType.AppOpen, AdEvent.Finished) { PlacementName = appOpenPlacementID });

    // ---- Start-up ----

    public void Init(bool isAdQualitySDKEnabled)
    {
        D("Initializing ...");
        // The request flag is not lowered again, so a second call does nothing, also after a
        // start-up that threw.
        if (initializationRequested) { D("There is an ongoing initialization request"); return; }
        initializationRequested = true;

        velmoraSDKBehaviourInstance = VelmoraSDKBehaviour.Instance;
        // Neither missing piece stops the start-up: the error is logged, isTwoAdsPlacementEnabled
        // keeps its default of false, and interstitials run on the normal placement alone.
        if (velmoraSDKBehaviourInstance is null) E("VelmoraSDKBehaviour Instance is null");
        else if (velmoraSDKBehaviourInstance.ActiveTestGroupSettings is not { } group) E("ActiveTestGroupSettings inside VelmoraSDKBehaviour Instance is null");
        else { activeTestGroupSettings = group; isTwoAdsPlacementEnabled = group.isTwoAdsPlacementEnabled; }

        var bid = Settings.biddingSettings;
        if (!Settings.isBiddingEnabled) D("Bidding adapter is disabled");
        else
        {
            D("Initializing bidding adapter ...");
            // A throw here is just logged and the ids below are still read. Bid requests that
            // throw later fall back to plain loads, so ads can still be loaded when bidding is
            // down.
            Try(() => { Bidding.Initialize(bid.AppIdAndroid); Bidding.SetTesting(_isBiddingTestingEnabled); Bidding.SetLogging(_isBiddingLoggingEnabled); }, "bidding start-up");
            biddingBannerPlacementID = bid.bannerPlacementIdAndroid;
            biddingInterstitialPlacementID = bid.interstitialPlacementIdAndroid;
            biddingRewardedVideoPlacementID = bid.rewardedVideoPlacementIdAndroid;
            D("Bidding adapter initialized");
        }

        var m = Settings.mediationSettings;
        bannerPlacementID = m.bannerPlacementIdAndroid;
        interstitialPlacementID = m.interstitialPlacementIdAndroid;
        // Depends on the test group read above, so the order matters. A null here turns the
        // high-price placement off throughout, since HighInUse looks at nothing else.
        interstitialHighPricePlacementID = isTwoAdsPlacementEnabled ? m.interstitialHighPricePlacementIdAndroid : null;
        rewardedVideoPlacementID = m.rewardedVideoPlacementIdAndroid;
        appOpenPlacementID = m.appOpenPlacementIdAndroid;

        // The gate moves each answer to the engine thread before its handler runs, which is why
        // the handlers change the shared fields without locks. A new callback must be wrapped in
        // the same way.
        var cb = new MediationCallbacks
        {
            Initialized = _gate.Wrap(OnMediationInitialized),
            BannerLoaded = _gate.Wrap<string, ImpressionData?>(OnBannerLoaded),
            BannerLoadFailed = _gate.Wrap<string, string?>(OnBannerLoadFailed),
            BannerPaid = _gate.Wrap<string, ImpressionData?>((id, imp) => OnPaid(AdType.Banner, bannerPlacementID, imp)),
            InterstitialLoaded = _gate.Wrap<string, ImpressionData?>(OnInterstitialLoaded),
            InterstitialLoadFailed = _gate.Wrap<string, string?>(OnInterstitialLoadFailed),
            InterstitialHidden = _gate.Wrap<string, ImpressionData?>(OnInterstitialHidden),
            InterstitialDisplayFailed = _gate.Wrap<string, string?, ImpressionData?>(OnInterstitialDisplayFailed),
            InterstitialPaid = _gate.Wrap<string, ImpressionData?>((id, imp) => OnPaid(AdType.Interstitial, lastRequestedInterstitialPlacementName, imp)),
            RewardedLoaded = _gate.Wrap<string, ImpressionData?>(OnRewardedLoaded),
            RewardedLoadFailed = _gate.Wrap<string, string?>(OnRewardedLoadFailed),
            RewardedHidden = _gate.Wrap<string, ImpressionData?>(OnRewardedHidden),
            RewardedDisplayFailed = _gate.Wrap<string, string?, ImpressionData?>(OnRewardedDisplayFailed),
            RewardReceived = _gate.Wrap<string, ImpressionData?>((id, imp) => hasEarnedReward = true),
            RewardedPaid = _gate.Wrap<string, ImpressionData?>((id, imp) => OnPaid(AdType.RewardedVideo, lastRequestedRewardedVideoPlacementName, imp)),
        };
        // The flag is read once at this point. If app-open is enabled after Init, its callbacks
        // are never subscribed, so SetAdTypeEnabled has to be called for it beforehand.
        if (_isAppOpenEnabled)
        {
            cb.AppOpenLoaded = _gate.Wrap<string, ImpressionData?>(OnAppOpenLoaded);
            cb.AppOpenLoadFailed = _gate.Wrap<string, string?>(OnAppOpenLoadFailed);
            cb.AppOpenHidden = _gate.Wrap<string, ImpressionData?>(OnAppOpenHidden);
            cb.AppOpenDisplayFailed = _gate.Wrap<string, string?, ImpressionData?>(OnAppOpenDisplayFailed);
            cb.AppOpenPaid = _gate.Wrap<string, ImpressionData?>((id, imp) => OnPaid(AdType.AppOpen, appOpenPlacementID, imp));
        }
        // Subscribing comes before Initialize so that an answer given during the start is not
        // missed.
        if (!Try(() => { Mediation.Subscribe(cb); Mediation.Initialize(m.AppIdAndroid); }, "mediation start-up"))
        {
            // A service that cannot even start must not hold the game at the logo.
            InvokeAppOpenAdFinishEvent();
        }
    }

    private void OnMediationInitialized()
    {
        // Without this guard a repeated report from the service would integrate and load
        // everything a second time.
        if (_isInitialized) return;
        D("Initialized");
        _isInitialized = true;
        OnInitializedIntegrate?.Invoke();
        // With the debugger on, the test suite takes the place of ad loading and the chain ends
        // here. Otherwise app-open goes first and the other formats wait for its outcome; with
        // app-open off, its finished event goes out at once and LoadAds follows.
        if (_isMediationDebuggerEnabled) Try(Mediation.ShowTestSuite, "test suite");
        else if (_isAppOpenEnabled) LoadAppOpenAd();
        else { InvokeAppOpenAdFinishEvent(); LoadAds(); }
    }

    // ---- App-open ----

    private void LoadAppOpenAd()
    {
        if (!_isAppOpenEnabled) return;
        // On the first run no app-open ad is requested: the finished event lets the game go on and
        // the other formats load straight away. Clearing the flag stores 0, so the next start
        // takes the normal path below.
        if (isFirstSession)
        {
            D("App open ad finish callback triggered on first session earlier for faster level loading");
            InvokeAppOpenAdFinishEvent();
            LoadAds();
            SetFirstSession(false);
            return;
        }
        D("Loading app open ad...");
        // After a throw no callback can be counted on, so the failure handler is called directly.
        // It starts the other formats and raises the finished event, which would otherwise not
        // come.
        if (!Try(() => Mediation.LoadAppOpen(appOpenPlacementID), "app-open load")) OnAppOpenLoadFailed(appOpenPlacementID, "The service refused the load");
    }

    private void OnAppOpenLoaded(string id, ImpressionData? imp)
    {
        // Interstitials, rewarded videos and banners were held back until app-open had an answer.
        // The load-failed handler releases them in the same way.
        LoadAds();
        appOpenAdExpirationTime = DateTime.UtcNow + APPOPEN_TIMEOUT;
        D("App open ad loaded");
        Raise(new AdEventInfo(AdType.AppOpen, AdEvent.Loaded) { PlacementName = appOpenPlacementID, ImpressionData = imp });
        ShowAppOpenAd();
    }

    private void ShowAppOpenAd()
    {
        // One ad at a time and one per run: hasAppOpenAdShown is set when the ad closes, while a
        // failed show resets it and so allows another try. Returning here raises no event.
        if (!_isAppOpenEnabled || isShowingAppOpenAd || hasAppOpenAdShown) return;
        // Reached when a show is requested before LoadAppOpenAd has cleared the flag. The session
        // is marked as used and no ad is shown.
        if (isFirstSession) { SetFirstSession(false); D("Not showing app opn ad on first session"); return; }
        // Must be set before the service is called: a refusal runs the display-failed handler at
        // once, and setting the flag after that would leave it stuck at true and block later
        // shows.
        isShowingAppOpenAd = true;
        D("Showing app open ad...");
        if (!Try(() => Mediation.ShowAppOpen(appOpenPlacementID), "app-open show")) OnAppOpenDisplayFailed(appOpenPlacementID, "The service refused the show", null);
    }

    private void OnAppOpenHidden(string id, ImpressionData? imp)
    {
        // Letting a second close through would raise Closed and Finished again for the same ad.
        if (!isShowingAppOpenAd && hasAppOpenAdShown) return;   // a repeated close
        if (isFirstSession) SetFirstSession(false);
        isShowingAppOpenAd = false;
        hasAppOpenAdShown = true;
        D("app open ad closed");
        Raise(new AdEventInfo(AdType.AppOpen, AdEvent.Closed) { PlacementName = appOpenPlacementID, ImpressionData = imp });
        InvokeAppOpenAdFinishEvent();
    }

    private void OnAppOpenDisplayFailed(string id, string? message, ImpressionData? imp)
    {
        if (isFirstSession) SetFirstSession(false);
        hasAppOpenAdShown = false;
        isShowingAppOpenAd = false;
        var error = new AdError(message ?? UnknownReason, ProviderName, appOpenPlacementID);
        E("Failed to show app open ad: " + error.ErrorMessage);
        Raise(new AdEventInfo(AdType.AppOpen, AdEvent.FailedToShow) { PlacementName = appOpenPlacementID, AdError = error, ImpressionData = imp });
        InvokeAppOpenAdFinishEvent();
    }

    private void OnAppOpenLoadFailed(string id, string? message)
    {
        LoadAds();
        var error = new AdError(message ?? UnknownReason, ProviderName, appOpenPlacementID);
        D("Failed to load app open ad: " + error.ErrorMessage);
        Raise(new AdEventInfo(AdType.AppOpen, AdEvent.FailedToLoad) { PlacementName = appOpenPlacementID, AdError = error });
        InvokeAppOpenAdFinishEvent();
    }

    /// <summary>
    /// Needs both the service's readiness and an unexpired load time. Before the first load the
    /// expiry is null, which gives false, and at the exact moment of expiry the ad no longer
    /// counts.
    /// </summary>
    private bool IsAppOpenAvailable() =>
        _isAppOpenEnabled && !isShowingAppOpenAd && Ask(() => Mediation.IsAppOpenReady(appOpenPlacementID))
        && appOpenAdExpirationTime is { } exp && DateTime.UtcNow < exp;

    // ---- Interstitials ----

    private bool HighInUse => !string.IsNullOrEmpty(interstitialHighPricePlacementID);

    public void LoadInterstitialAd()
    {
        if (!_isInterstitialEnabled) return;
        // Each placement is requested if it is neither loading nor ready, so one call can start
        // two loads, high price first. A readiness query that throws counts as not ready, and the
        // load is tried.
        if (HighInUse && !_isHighPriceInterstitialAdLoadingInProgress && !Ask(() => Mediation.IsInterstitialReady(interstitialHighPricePlacementID!)))
            RequestInterstitialLoad(interstitialHighPricePlacementID!);
        if (!string.IsNullOrEmpty(interstitialPlacementID) && !_isNormalPriceInterstitialAdLoadingInProgress && !Ask(() => Mediation.IsInterstitialReady(interstitialPlacementID)))
            RequestInterstitialLoad(interstitialPlacementID);
    }

    private void RequestInterstitialLoad(string id)
    {
        if (string.IsNullOrEmpty(id)) return;
        if (Settings.isBiddingEnabled) BiddingInterstitialLoad(id);
        else PlainInterstitialLoad(id);
    }

    private bool IsHigh(string id) => HighInUse && id == interstitialHighPricePlacementID;

    /// <summary>
    /// An id other than the high-price one counts as normal, so with that placement off every load
    /// uses the normal flag.
    /// </summary>
    private void SetLoading(string id, bool loading)
    {
        if (IsHigh(id)) _isHighPriceInterstitialAdLoadingInProgress = loading;
        else _isNormalPriceInterstitialAdLoadingInProgress = loading;
    }

    private void PlainInterstitialLoad(string id)
    {
        // Checked again here because this method also runs when a bid is answered, and the ad may
        // have become ready while the bid was out.
        if (Ask(() => Mediation.IsInterstitialReady(id))) return;
        SetLoading(id, true);
        var tag = IsHigh(id) ? HighPlacementValue : NormalPlacementValue;
        D("Loading interstitial ad for placement  = " + id + " " + tag);
        // The failure handler lowers the loading flag raised above and plans the retry. Without
        // that call after a throw, the flag could stay up and LoadInterstitialAd would pass this
        // placement over.
        if (!Try(() => Mediation.LoadInterstitial(id), "interstitial load")) OnInterstitialLoadFailed(id, "The service refused the load");
    }

    private void BiddingInterstitialLoad(string id)
    {
        if (Ask(() => Mediation.IsInterstitialReady(id))) return;
        // The first bid belongs to the format, not to a placement. When both placements need a
        // load, the high-price one comes first and takes the bid, and the normal one goes straight
        // to the plain load.
        if (!_isFirstBiddingInterstitialRequest) { PlainInterstitialLoad(id); return; }
        _isFirstBiddingInterstitialRequest = false;
        D("Sending interstitial bid request");
        // The bid's payload, or its error, is attached before the load so that it is in place when
        // the ad is requested. Both answers lead to a load, and the captured id ties each answer
        // to the placement that asked.
        bool sent = Try(() => biddingInterstitialRequest = Bidding.Request(BidKind.Interstitial, 0, 0, biddingInterstitialPlacementID,
            _gate.Wrap<string>(payload => { D("Interstitial bid received"); SetExtra(id, BiddingSuccessExtraParameterKey, payload); PlainInterstitialLoad(id); }),
            _gate.Wrap<string, object?>((message, err) => { E("Interstitial bid failed: " + message); SetExtra(id, BiddingFailureExtraParameterKey, err); PlainInterstitialLoad(id); })), "interstitial bid");
        // A request that threw cannot be relied on to answer, so the load goes ahead without a
        // bid.
        if (!sent) PlainInterstitialLoad(id);
    }

    private void OnInterstitialLoaded(string id, ImpressionData? imp)
    {
        SetLoading(id, false);
        D(LoadStatus(true, id));
        Raise(new AdEventInfo(AdType.Interstitial, AdEvent.Loaded) { ProviderName = ProviderName, ImpressionData = imp });
        retryAttempt = 0;
    }

    private void OnInterstitialLoadFailed(string id, string? message)
    {
        D(LoadStatus(false, id));
        SetLoading(id, false);
        var error = new AdError(message ?? "", ProviderName, lastRequestedInterstitialPlacementName);
        Raise(new AdEventInfo(AdType.Interstitial, AdEvent.FailedToLoad) { ProviderName = ProviderName, AdError = error });
        retryAttempt++;
        // The counter has just been raised, so the first failure gives 2^1 = 2 seconds, the second
        // 4 and the third 8. At the fourth, Min(3, 4) is 3 and the wait stays at 8.
        float delay = MathF.Pow(2, Math.Min(RetryCap, retryAttempt));
        E("VelmoraSDK : Invoking Interstitial After " + delay.ToString(System.Globalization.CultureInfo.InvariantCulture) + " Seconds");
        // One timer serves both placements, so a new failure replaces the pending wait instead of
        // adding a second one. If high price fails and then normal fails, the 2-second wait gives
        // way to a 4-second one, after which LoadInterstitialAd requests whichever placement is
        // still missing.
        StopCoroutine(_retry);
        PendingRetryDelay = delay;
        if (SceneObject.ActiveInHierarchy) _retry = StartCoroutine(RetryInterstitial(delay));
    }

    private IEnumerator RetryInterstitial(float delay)
    {
        yield return new WaitForSecondsRealtime(delay);
        // Both fields are cleared before the load because a refused load plans the next retry at
        // once. Clearing them afterwards would wipe the new delay and lose the handle to the new
        // coroutine.
        PendingRetryDelay = null;
        _retry = null;
        LoadInterstitialAd();
    }

    private string LoadStatus(bool loaded, string id) =>
        (loaded ? "Interstitial ad loaded for placement " : "Failed to load interstitial ad for placement ") + " " + id + " " + (IsHigh(id) ? HighPlacementValue : NormalPlacementValue);

    private void ShowInterstitial(string placementName)
    {
        if (!_isInterstitialEnabled) return;
        lastRequestedInterstitialPlacementName = placementName ?? "";
        // High price wins when it is ready. Otherwise, also when the query throws, the normal id
        // is taken without a readiness check, so a caller who needs to know that an ad is there
        // should ask IsAdAvailable first.
        var id = HighInUse && Ask(() => Mediation.IsInterstitialReady(interstitialHighPricePlacementID!)) ? interstitialHighPricePlacementID! : interstitialPlacementID;
        D("Showing interstitial ad for placement  " + id);
        // This event carries the service's placement id, whereas Closed and FailedToShow carry the
        // name the caller passed in.
        Raise(new AdEventInfo(AdType.Interstitial, AdEvent.RequestedProviderToShow) { PlacementName = id, ProviderName = ProviderName });
        if (!Try(() => Mediation.ShowInterstitial(id), "interstitial show")) OnInterstitialDisplayFailed(id, "The service refused the show", null);
    }

    private void OnInterstitialHidden(string id, ImpressionData? imp)
    {
        // Taken out of the slot before it runs, so that a callback which starts another show can
        // store its own without having it wiped. For an interstitial, closing is success, and the
        // caller hears of it before the Closed event goes out.
        var success = onSuccessCallback;
        onSuccessCallback = null;
        success?.Invoke();
        SetLoading(id, false);
        Raise(new AdEventInfo(AdType.Interstitial, AdEvent.Closed) { PlacementName = lastRequestedInterstitialPlacementName, ProviderName = ProviderName, ImpressionData = imp });
        D("Interstitial closed for placement ");
    }

    private void OnInterstitialDisplayFailed(string id, string? message, ImpressionData? imp)
    {
        var error = new AdError(message ?? "", ProviderName, lastRequestedInterstitialPlacementName);
        E("Failed to load interstitial ad");
        // With a fallback provider the caller is not told of the failure here. The callback stays
        // stored, and the event below still reports what happened.
        if (!_hasFallBackProvider) Fail(error);
        Raise(new AdEventInfo(AdType.Interstitial, AdEvent.FailedToShow) { PlacementName = lastRequestedInterstitialPlacementName, ProviderName = ProviderName, AdError = error, ImpressionData = imp });
    }

    /// <summary>
    /// Mirrors the choice made in ShowInterstitial: one ready placement of the two is enough.
    /// </summary>
    private bool IsInterstitialAvailable() =>
        _isInterstitialEnabled && ((HighInUse && Ask(() => Mediation.IsInterstitialReady(interstitialHighPricePlacementID!)))
                                   || (!string.IsNullOrEmpty(interstitialPlacementID) && Ask(() => Mediation.IsInterstitialReady(interstitialPlacementID))));

    // ---- Rewarded videos ----

    private void LoadRewardedVideo()
    {
        if (!_isRewardedVideoEnabled) return;
        if (!shouldLoadNewRewardedVideoAd) { D("There is an ongoing load request for rewarded videos"); return; }
        // Lowered before the bid goes out, so that a second call made while the bid is pending
        // does not start another load.
        shouldLoadNewRewardedVideoAd = false;
        if (Settings.isBiddingEnabled && _isFirstBiddingRewardedVideoRequest)
        {
            _isFirstBiddingRewardedVideoRequest = false;
            D("Sending rewarded bid request");
            bool sent = Try(() => biddingRewardedVideoRequest = Bidding.Request(BidKind.Video, BiddingVideoWidth, BiddingVideoHeight, biddingRewardedVideoPlacementID,
                _gate.Wrap<string>(payload => { D("Rewarded bid received"); SetExtra(rewardedVideoPlacementID, BiddingSuccessExtraParameterKey, payload); PlainRewardedLoad(); }),
                _gate.Wrap<string, object?>((message, err) => { E("Rewarded bid failed: " + message); SetExtra(rewardedVideoPlacementID, BiddingFailureExtraParameterKey, err); PlainRewardedLoad(); })), "rewarded bid");
            // Exactly one of three things leads to the load: a bid, a failed bid, or this line
            // when the request threw.
            if (!sent) PlainRewardedLoad();
            return;
        }
        PlainRewardedLoad();
    }

    private void PlainRewardedLoad()
    {
        D("Loading rewarded video ad...");
        if (!Try(() => Mediation.LoadRewarded(rewardedVideoPlacementID), "rewarded load")) OnRewardedLoadFailed(rewardedVideoPlacementID, "The service refused the load");
    }

    private void OnRewardedLoaded(string id, ImpressionData? imp)
    {
        shouldLoadNewRewardedVideoAd = false;
        D("Rewarded video ad loaded");
        Raise(new AdEventInfo(AdType.RewardedVideo, AdEvent.Loaded) { ProviderName = ProviderName, ImpressionData = imp });
    }

    private void OnRewardedLoadFailed(string id, string? message)
    {
        // Lets the next LoadAd through. Unlike interstitials, rewarded videos have no timed retry
        // here, so a caller has to ask again.
        shouldLoadNewRewardedVideoAd = true;
        var error = new AdError(message ?? UnknownReason, ProviderName, lastRequestedRewardedVideoPlacementName);
        E("Failed to load rewarded video ad.: " + error.ErrorMessage);
        Raise(new AdEventInfo(AdType.RewardedVideo, AdEvent.FailedToLoad) { ProviderName = ProviderName, AdError = error });
    }

    private void ShowRewardedVideo(string placementName)
    {
        if (!_isRewardedVideoEnabled) return;
        hasEarnedReward = false;
        lastRequestedRewardedVideoPlacementName = placementName ?? "";
        // The waiting video is used up by this show, so a new load may be requested from here on,
        // even while the video plays.
        shouldLoadNewRewardedVideoAd = true;
        D("Showing rewarded video ad...");
        Raise(new AdEventInfo(AdType.RewardedVideo, AdEvent.RequestedProviderToShow) { PlacementName = lastRequestedRewardedVideoPlacementName, ProviderName = ProviderName });
        if (!Try(() => Mediation.ShowRewarded(rewardedVideoPlacementID), "rewarded show")) OnRewardedDisplayFailed(rewardedVideoPlacementID, "The service refused the show", null);
    }

    private void OnRewardedHidden(string id, ImpressionData? imp)
    {
        shouldLoadNewRewardedVideoAd = true;
        // Built before the callbacks run, because a callback that starts another show overwrites
        // the stored placement name and this event must keep the old one.
        var info = new AdEventInfo(AdType.RewardedVideo, AdEvent.Closed) { PlacementName = lastRequestedRewardedVideoPlacementName, ProviderName = ProviderName, ImpressionData = imp };
        // The reward callback has to be handled before the close. Without it the close counts as a
        // failure, and that is reported to the caller even when a fallback provider is set.
        if (hasEarnedReward)
        {
            D("Rewarded video closed with reward");
            var success = onSuccessCallback;
            onSuccessCallback = null;
            success?.Invoke();
        }
        else
        {
            E("Rewarded video closed without reward");
            var error = new AdError("Rewarded Video has been closed without reward", ProviderName, lastRequestedRewardedVideoPlacementName);
            info.AdError = error;
            Fail(error);
        }
        hasEarnedReward = false;
        Raise(info);
    }

    private void OnRewardedDisplayFailed(string id, string? message, ImpressionData? imp)
    {
        hasEarnedReward = false;
        shouldLoadNewRewardedVideoAd = true;
        var error = new AdError(message ?? UnknownReason, ProviderName, lastRequestedRewardedVideoPlacementName);
        E("Failed to show rewarded video ad: " + error.ErrorMessage);
        if (!_hasFallBackProvider) Fail(error);
        Raise(new AdEventInfo(AdType.RewardedVideo, AdEvent.FailedToShow) { PlacementName = lastRequestedRewardedVideoPlacementName, ProviderName = ProviderName, AdError = error, ImpressionData = imp });
    }

    // ---- Banners ----

    private void LoadBanner()
    {
        if (!_isBannerEnabled) return;
        if (!Settings.isBiddingEnabled) { PlainBannerLoad(); return; }
        // Each banner load asks for a new bid, so the previous request is destroyed first and one
        // at most is held.
        if (biddingBannerRequest is { } old) Try(() => Bidding.Destroy(old), "banner bid");
        D("Sending banner bid request");
        bool sent = Try(() => biddingBannerRequest = Bidding.Request(BidKind.Banner, BiddingBannerWidth, BiddingBannerHeight, biddingBannerPlacementID,
            _gate.Wrap<string>(payload => { D("Banner bid received"); SetExtra(bannerPlacementID, BiddingSuccessExtraParameterKey, payload); PlainBannerLoad(); }),
            _gate.Wrap<string, object?>((message, err) => { E("Banner bid failed: " + message); SetExtra(bannerPlacementID, BiddingFailureExtraParameterKey, err); PlainBannerLoad(); })), "banner bid");
        if (!sent) PlainBannerLoad();
    }

    private void PlainBannerLoad()
    {
        D("Loading banner ad...");
        // The three steps share one Try: the banner must exist before it is coloured and shown,
        // and a throw in one skips the rest. Such a throw is logged but raises no event.
        Try(() =>
        {
            Mediation.CreateBanner(bannerPlacementID);
            Mediation.SetBannerBackground(bannerPlacementID, Color.White);
            Mediation.ShowBanner(bannerPlacementID);
        }, "banner load");
    }

    private void OnBannerLoaded(string id, ImpressionData? imp)
    {
        D("Banner ad loaded");
        SetBannerStrip?.Invoke(true);
        Raise(new AdEventInfo(AdType.Banner, AdEvent.Loaded) { PlacementName = bannerPlacementID, ProviderName = ProviderName, ImpressionData = imp });
    }

    private void OnBannerLoadFailed(string id, string? message)
    {
        E("Failed to load banner ad");
        SetBannerStrip?.Invoke(false);
        Raise(new AdEventInfo(AdType.Banner, AdEvent.FailedToLoad) { PlacementName = bannerPlacementID, ProviderName = ProviderName, AdError = new AdError(message ?? UnknownReason, ProviderName, bannerPlacementID) });
    }

    private void ShowBanner()
    {
        if (!_isBannerEnabled) return;
        D("Showing banner ad...");
        Try(() => Mediation.ShowBanner(bannerPlacementID), "banner show");
    }

    public void HideBanners()
    {
        D("Hiding banner ad ...");
        if (!_isBannerEnabled) return;
        // Try swallows a throw, so the white strip below goes off even when the service refuses to
        // hide the banner.
        Try(() => Mediation.HideBanner(bannerPlacementID), "banner hide");
        SetBannerStrip?.Invoke(false);
        D("Banner ad is hidden now");
    }

    public void DisableBanners()
    {
        D("Disabling banner ad ...");
        if (!_isBannerEnabled) return;
        // The enabled flag is left alone, so a later LoadBanner can create the banner again.
        Try(() => { Mediation.HideBanner(bannerPlacementID); Mediation.DestroyBanner(bannerPlacementID); }, "banner disable");
        SetBannerStrip?.Invoke(false);
        D("Banner ad disabled");
    }

    // ---- Shared ----

    private void OnPaid(AdType type, string placement, ImpressionData? imp)
    {
        // Banner and app-open events carry their placement id; interstitial and rewarded ones
        // carry the name last passed to ShowAd, read when the payment arrives and not when Init
        // subscribed.
        D("New impression data received");
        Raise(new AdEventInfo(type, AdEvent.Paid) { PlacementName = placement ?? "", ProviderName = ProviderName, ImpressionData = imp });
    }

    private void Fail(AdError error)
    {
        // Emptied before the call, so it fires once at most and a callback that starts a new show
        // keeps the failure handler it stores.
        var failure = onFailureCallback;
        onFailureCallback = null;
        failure?.Invoke(error);
    }

    /// <summary>
    /// The result is ignored on purpose of order: a parameter that cannot be set is logged, and the
    /// load that follows still runs.
    /// </summary>
    private void SetExtra(string id, string key, object? value) => Try(() => Mediation.SetLocalExtraParameter(id, key, value), "extra parameter");

    private void Raise(AdEventInfo info)
    {
        // Lets handlers leave the name out, as the app-open ones do, while listeners still receive
        // it.
        if (string.IsNullOrEmpty(info.ProviderName)) info.ProviderName = ProviderName;
        OnAdEvent?.Invoke(info);
    }

    /// <summary>A service call that throws is logged and counts as refused.</summary>
    private static bool Try(Action call, string what)
    {
        // True means that the call did not throw, not that an ad was loaded or shown; that outcome
        // arrives later through the callbacks.
        try { call(); return true; }
        catch (Exception e)
        {
            Platform.Log.Warning($"[{ProviderName}] {what} threw {e.GetType().Name}: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// A query that throws counts as not ready, so load methods go on to request an ad and
    /// availability checks answer false.
    /// </summary>
    private static bool Ask(Func<bool> query)
    {
        try { return query(); }
        catch (Exception e)
        {
            Platform.Log.Warning($"[{ProviderName}] a readiness query threw {e.GetType().Name}: {e.Message}");
            return false;
        }
    }
}
