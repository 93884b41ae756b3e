/*
 * Gives the game static entry points that forward to the running publisher components.
 * Monetization checks a show request and hands it to the ad manager or refuses it; Tracking sends
 * one level step to attribution, analytics and, for some levels, the social service. The
 * components are looked up on each call, so calls made before they exist do nothing, return false
 * or end in the failure callback. InternetConnectionChecker and Compliance do the same for
 * connectivity and the legal pages.
 */
using Trilane.Platform;
using static Trilane.VelmoraLogger;

namespace Trilane;

/// <summary>
/// The game's only way into the publisher layer: ads (<see cref="Monetization"/>), level and custom events
/// (<see cref="Tracking"/>), connectivity (<see cref="InternetConnectionChecker"/>) and the privacy pages
/// (<see cref="Compliance"/>). Every show request ends in exactly one of its callbacks, also when the layer
/// is not running or refuses it.
/// </summary>
public static class VelmoraSDK
{
    public const float REWARDED_AD_TIMEOUT_DURATION = 5f;
    public const string BannerAdUnitName = "banner", InterstitialAdUnitName = "interstitial", RewardedAdUnitName = "rewarded";
    private const string Tag = "VelmoraSDK";

    /// <summary>
    /// Read again on each use instead of being stored, so a component that appears later is picked
    /// up without any registration.
    /// </summary>
    private static VelmoraSDKBehaviour? B => VelmoraSDKBehaviour.Instance;
    private static VelmoraAttributionManager? Attribution => VelmoraAttributionManager.Instance;

    public static class Monetization
    {
        public const string AdOnScreen = "There is an ad on the screen";
        public const string CooldownNotReady = "Cooldown is not ready yet";
        public const string NotAvailable = "Ad is not available";
        public const string NotRunning = "The publisher services are not running";

        /// <summary>
        /// A missing behaviour or ad manager counts as no ad available, here and in the two
        /// properties below.
        /// </summary>
        public static bool IsRewardedVideoAvailable => B?.adManager?.IsAdAvailable(AdType.RewardedVideo) ?? false;
        public static bool IsInterstitialAvailable => B?.adManager?.IsAdAvailable(AdType.Interstitial) ?? false;
        public static bool IsAppOpenAvailable => B?.adManager?.IsAdAvailable(AdType.AppOpen) ?? false;

        /// <summary>
        /// The checks run in a fixed order: services running, no ad on screen, cooldown passed, ad
        /// available. The first that fails decides the reason given to the failure callback.
        /// </summary>
        public static void ShowInterstitial(string placementName, Action? successCallback, Action<AdError>? failureCallback, bool ignoreInterval = false)
        {
            placementName ??= "";
            // Logged before the checks, so refused requests are counted as requests too.
            LogAdRequestEvent(AdType.Interstitial, placementName);
            // The pattern needs both the behaviour and its ad manager; either one missing gives
            // the same refusal.
            if (B is not { adManager: { } ads } b) { Refuse(AdType.Interstitial, placementName, NotRunning, failureCallback); return; }
            if (ads.IsShowingAd) { Refuse(AdType.Interstitial, placementName, AdOnScreen, failureCallback); return; }
            // Set only after the on-screen check, so a refused request cannot overwrite the
            // placement of the ad being shown. A request refused for its cooldown does change it.
            b.activeInterstitialVideoPlacementName = placementName;
            // ignoreInterval skips only the cooldown; an ad on screen or a missing ad still
            // refuses the request.
            if (!ignoreInterval && !b.IsInterstitialCooldownReady()) { Refuse(AdType.Interstitial, placementName, CooldownNotReady, failureCallback); return; }
            if (ads.IsAdAvailable(AdType.Interstitial)) { ads.ShowAd(AdType.Interstitial, placementName, successCallback, failureCallback); return; }
            Refuse(AdType.Interstitial, placementName, NotAvailable, failureCallback);
            // The load serves a later request. This one has already been answered and is not
            // retried when the ad arrives.
            ads.LoadAd(AdType.Interstitial);
        }

        /// <summary>
        /// Follows the same path as an interstitial but has no cooldown check, since the player
        /// asks for this ad.
        /// </summary>
        public static void ShowRewardedVideo(string placementName, Action? successCallback, Action<AdError>? failureCallback)
        {
            placementName ??= "";
            LogAdRequestEvent(AdType.RewardedVideo, placementName);
            if (B is not { adManager: { } ads } b) { Refuse(AdType.RewardedVideo, placementName, NotRunning, failureCallback); return; }
            if (ads.IsShowingAd)
            {
                Log(AdLogType.Debug, Tag, AdOnScreen);
                // The caller still hears back, so its buttons do not wait for an answer that would never come.
                Refuse(AdType.RewardedVideo, placementName, AdOnScreen, failureCallback);
                return;
            }
            b.activeRewardedVideoPlacementName = placementName;
            if (ads.IsAdAvailable(AdType.RewardedVideo)) { ads.ShowAd(AdType.RewardedVideo, placementName, successCallback, failureCallback); return; }
            Refuse(AdType.RewardedVideo, placementName, NotAvailable, failureCallback);
            // As with interstitials, the refusal stands and the load only prepares for the next
            // request.
            ads.LoadAd(AdType.RewardedVideo);
        }

        /// <summary>
        /// The common end of refused requests: the failure event is logged first, then the caller
        /// is told. With a null callback only the event remains.
        /// </summary>
        private static void Refuse(AdType type, string placement, string why, Action<AdError>? failure)
        {
            var error = new AdError(why, "", placement);
            LogAdShowFailedEvent(type, placement, error);
            failure?.Invoke(error);
        }

        /// <summary>
        /// False while the services are not running, so a caller that tests this first does not go
        /// on to a refused request.
        /// </summary>
        public static bool IsInterstitialCooldownReady() => B?.IsInterstitialCooldownReady() ?? false;
        public static void ResetInterstitialTime() => VelmoraSDKBehaviour.ResetInterstitialTime();

        public static void DisableBanners() => B?.adManager?.DisableBanners();
        public static void HideBanners() => B?.adManager?.HideBanners();
        public static void ShowBanners() => B?.adManager?.ShowBanners();

        public static void RequestCMP(Action? onCompleted) => VelmoraConsentManager.ShowConsentForm(onCompleted);

        /// <summary>
        /// Passes false because a request is not a failure; the name sent is "s_ad_request_sdk".
        /// </summary>
        public static void LogAdRequestEvent(AdType adType, string placementName) =>
            Attribution?.LogAdEvent(new AdEventInfo(adType, AdEvent.RequestedVelmoraSDKToShow) { PlacementName = placementName ?? "" }, false);

        /// <summary>
        /// Passes true to mark the failure as this layer's own decision, which sends
        /// "s_ad_sdk_failedToShow" instead of "s_ad_failedToShow".
        /// </summary>
        public static void LogAdShowFailedEvent(AdType adType, string placementName, AdError error) =>
            Attribution?.LogAdEvent(new AdEventInfo(adType, AdEvent.FailedToShow) { PlacementName = placementName ?? "", AdError = error }, true);
    }

    public static class Tracking
    {
        public enum ProgressEvent { Start = 0, Fail = 1, Complete = 2 }

        private static readonly EngineLocal<int> s_lastLevelStart = new();
        public static int LastLevelStartIndexReceived => s_lastLevelStart.Value;

        public static void TrackLevelStart(int level, string param1 = "", string param2 = "")
        {
            // Stored before the tracking calls, so code they trigger already reads the new level.
            s_lastLevelStart.Value = level;
            TrackProgress(ProgressEvent.Start, level, "", null);
            // Each level start asks for both ad types, giving them the length of the level to
            // load.
            B?.adManager?.LoadAd(AdType.Interstitial);
            B?.adManager?.LoadAd(AdType.RewardedVideo);
        }

        public static void TrackLevelComplete(int level, string param1 = "", string param2 = "") => TrackProgress(ProgressEvent.Complete, level, "", null);
        public static void TrackLevelFail(int level, string param1 = "", string param2 = "") => TrackProgress(ProgressEvent.Fail, level, "", null);

        public static void TrackEvent(string eventName) => Attribution?.LogEvent(eventName);
        public static void TrackEvent(string eventName, IEnumerable<KeyValuePair<string, string>> dimensions) => Attribution?.LogEvent(eventName, dimensions);

        /// <summary>
        /// The text becomes part of the analytics and social event names, so changing it renames
        /// those events.
        /// </summary>
        public static string ProgressText(ProgressEvent e) => e switch
        {
            ProgressEvent.Start => "Start",
            ProgressEvent.Fail => "Fail",
            ProgressEvent.Complete => "Complete",
            _ => "",
        };

        /// <summary>Social app events go out for the first five levels and every tenth, up to level 100.</summary>
        public static bool SendsSocialEvent(int level) => level is >= 1 and <= 100 && (level < 6 || level % 10 == 0);

        /// <summary>
        /// Sends one step to each service in turn; a missing attribution component skips only its
        /// own event. The connection check comes last, after the events have been handed over.
        /// </summary>
        public static void TrackProgress(ProgressEvent progressEvent, int level, string? eventName, string? details)
        {
            var levelName = "Level_" + level;
            var progress = ProgressText(progressEvent);
            Attribution?.LogProgressionEvent(progressEvent, levelName, eventName ?? "");
            // Completing level 5 without an event name gives "Level_5_Complete", with eventName
            // Level_5, progressType Complete and levelId Level_5.
            VelmoraSDKBehaviour.Analytics(levelName + "_" + progress,
                [new("eventName", string.IsNullOrEmpty(eventName) ? levelName : eventName), new("progressType", progress), new("levelId", levelName)]);
            // Needs an initialized social service as well as a chosen level: 5 and 20 are sent, 7
            // and 110 are not.
            if (PublisherServices.Social.IsInitialized && SendsSocialEvent(level))
                VelmoraSDKBehaviour.Guard(() => PublisherServices.Social.LogAppEvent(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Level_{0}_{1}", level, progress)), "social event");
            // Runs only when the active test group asks for it; without a behaviour or an active
            // group there is no check.
            if (B?.ActiveTestGroupSettings is { shouldCheckInternetOnLevelEvents: true }) InternetConnectionChecker.CheckInternetConnection();
        }
    }

    public static class InternetConnectionChecker
    {
        /// <summary>
        /// The controller's answer comes first; the device's reachability is used only while no
        /// controller exists.
        /// </summary>
        public static bool IsInternetConnected() => InternetConnectionController.Instance?.IsInternetConnected() ?? PublisherServices.Reachability.IsReachable;
        /// <summary>
        /// Does nothing without a controller, unlike the query above, which has a fallback.
        /// </summary>
        public static void CheckInternetConnection() => InternetConnectionController.Instance?.CheckInternetConnection();

        public static event Action<bool> OnInternetConnectionStatusChanged
        {
            // Forwards to a static event, so a handler can be added before a controller exists. It
            // stays subscribed until it is removed.
            add => InternetConnectionController.OnInternetConnectionStatusChanged += value;
            remove => InternetConnectionController.OnInternetConnectionStatusChanged -= value;
        }
    }

    public static class Compliance
    {
        /// <summary>
        /// The click is logged before the address is checked, so it is counted even when no page
        /// opens.
        /// </summary>
        public static void OpenPrivacyPolicyURL() { Attribution?.LogEvent("PrivacyPolicyLink_Clicked"); Open(VelmoraSettings.PrivacyPolicyUrl); }
        public static void OpenTermsOfServiceURL() { Attribution?.LogEvent("TOSLink_Clicked"); Open(VelmoraSettings.TermsOfServiceUrl); }

        /// <summary>Only an absolute http or https address is opened.</summary>
        public static void Open(string address)
        {
            // Checked returns null for an address it does not accept; that ends in a warning, and
            // the browser is not called.
            if (DesktopBrowser.Checked(address) is not { } uri) { Platform.Log.Warning("Invalid URL provided"); return; }
            VelmoraSDKBehaviour.Guard(() => PublisherServices.Browser.Open(uri), "browser");
        }
    }
}
