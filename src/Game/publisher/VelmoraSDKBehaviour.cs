/*
 * Brings up the publisher layer from Awake and then moves on by callbacks. Two answers arrive in
 * no fixed order: the test group (OnTestGroupKnown) and the remote configuration
 * (OnAnalyticsReady). Each stores its result and a flag, and whichever comes second calls
 * ApplyRemoteConfig, which leads through the attribution data to AfterAttribution. The known group
 * also opens the panels and sets up the ad providers. Calls to outside services go through Guard
 * or Ask, so one that throws does not stop the start-up. The static events share one Notices
 * object, separate from the persistent object.
 */
using System.Collections;
using System.Globalization;
using Trilane.Platform;
using static Trilane.VelmoraLogger;

namespace Trilane;

/// <summary>
/// The publisher layer's persistent object: starts the outside services in order (analytics and remote
/// configuration, the social SDK, the ad manager, attribution and the test group, then the ad providers
/// and the connectivity check), holds the active test group's settings and the interstitial cooldown,
/// and raises the layer's start-up notices.
/// </summary>
public sealed partial class VelmoraSDKBehaviour : Behaviour
{
    public const string Service = "publisher";
    public const string ObjectName = "VelmoraSDK";
    public const string ExperimentPrefix = "VelmoraExperiment_";
    private const string LogTag = "VelmoraSDK";

    /// <summary>
    /// Keeps the state behind the static events. It is reached through N and not through Instance,
    /// so a handler can subscribe before the persistent object has been made.
    /// </summary>
    private sealed class Notices
    {
        public readonly StartupNotice<int> TestGroupFound = new();
        public readonly StartupNotice<bool> AnalyticsInitialized = new();
        public readonly StartupNotice<bool> RemoteConfigFetched = new();
        public readonly StartupNotice<bool> ConsentFinished = new();
        public readonly StartupNotice<AdEventInfo> AppOpenAdFinished = new();
        public readonly StartupNotice<bool> AttributionNetworkCooldownUpdated = new();
        /// <summary>
        /// A plain list, not a StartupNotice: nothing is remembered here, so a handler added after
        /// an ad became available hears only of later ones.
        /// </summary>
        public readonly List<Action<AdEventInfo>> AdAvailable = new();
        public double lastInterstitialShowTime;
    }

    private static readonly EngineLocal<Notices> s_notices = new(static () => new Notices());
    private static readonly EngineLocal<VelmoraSDKBehaviour?> s_instance = new();
    private static Notices N => s_notices.Value;

    /// <summary>
    /// A destroyed object reads as null here even if the stored reference has not been cleared yet.
    /// </summary>
    public static VelmoraSDKBehaviour? Instance => s_instance.Value.IsAlive() ? s_instance.Value : null;

    public static event Action<int> OnTestGroupFound { add => N.TestGroupFound.Add(value); remove => N.TestGroupFound.Remove(value); }
    public static event Action<bool> OnAnalyticsInitialized { add => N.AnalyticsInitialized.Add(value); remove => N.AnalyticsInitialized.Remove(value); }
    public static event Action<bool> OnRemoteConfigFetched { add => N.RemoteConfigFetched.Add(value); remove => N.RemoteConfigFetched.Remove(value); }
    public static event Action<bool> OnConsentFinished { add => N.ConsentFinished.Add(value); remove => N.ConsentFinished.Remove(value); }
    public static event Action<bool> OnAttributionNetworkCooldownUpdated { add => N.AttributionNetworkCooldownUpdated.Add(value); remove => N.AttributionNetworkCooldownUpdated.Remove(value); }

    /// <summary>The app-open finish (shown, failed or skipped). A handler added after it went out gets it at once.</summary>
    public static event Action<AdEventInfo> OnAppOpenAdFinished { add => N.AppOpenAdFinished.Add(value); remove => N.AppOpenAdFinished.Remove(value); }

    /// <summary>An ad became available; handlers are read when the event happens, not copied at start-up.</summary>
    public static event Action<AdEventInfo> OnAdAvailable { add => N.AdAvailable.Add(value); remove => N.AdAvailable.Remove(value); }

    public static void RaiseAppOpenAdFinished(AdEventInfo info) => N.AppOpenAdFinished.Raise(info);
    public static int AppOpenSubscriberCount => N.AppOpenAdFinished.LiveHandlerCount;
    public static bool AppOpenFinished => N.AppOpenAdFinished.HasBeenRaised;

    /// <summary>Unscaled seconds since start at which the last interstitial or rewarded video closed.</summary>
    public static double lastInterstitialShowTime { get => N.lastInterstitialShowTime; set => N.lastInterstitialShowTime = value; }

    public AdManager? adManager;
    public VelmoraSettings settings = new();
    /// <summary>
    /// The number the service gave, which may lie outside 1 to 3. ActiveTestGroupSettings falls
    /// back to the first set in that case, so the two need not match.
    /// </summary>
    public int ActiveTestGroupID = 1;
    public VelmoraTestGroupSettings? ActiveTestGroupSettings;
    public string activeInterstitialVideoPlacementName = "", activeRewardedVideoPlacementName = "";
    /// <summary>The attribution service's user id; goes to the services that need it, never to a log in full.</summary>
    public string attributionUserId = "";
    public UserAttributionData? attributionData;
    /// <summary>
    /// Null until a fetch succeeds; a failed fetch leaves it null.
    /// </summary>
    public IReadOnlyDictionary<string, string>? remoteConfig;
    /// <summary>
    /// isTestGroupKnown and isRemoteConfigApplied settle which of the two start-up answers applies
    /// the configuration, and keep it from being applied twice.
    /// </summary>
    public bool isTestGroupKnown, isAdsInitialized, isRemoteConfigApplied;
    public bool bannerStripOn;
    /// <summary>Seconds the logo may wait for the app-open finish before the layer gives it itself.</summary>
    public float appOpenWaitSeconds = 10f;

    private static void D(string m) => Log(AdLogType.Debug, LogTag, m);
    private static void W(string m) => Log(AdLogType.Warn, LogTag, m);
    private static void E(string m) => Log(AdLogType.Error, LogTag, m);

    /// <summary>Makes the persistent object if the run has none yet.</summary>
    public static VelmoraSDKBehaviour Ensure()
    {
        if (Instance is { } live) return live;
        var go = new SceneObject(ObjectName);
        return go.AddComponent<VelmoraSDKBehaviour>();
    }

    protected override void Awake()
    {
        // A second object leaves before Initialise, so the outside services are not started again.
        // The whole scene object goes, not just this component.
        if (Instance is { } other && !ReferenceEquals(other, this))
        {
            Platform.Log.Warning("VelmoraSDK: Multiple instances detected, destroying self.");
            Destroy(SceneObject);
            return;
        }
        // Registered before Initialise, so code reached from the start-up already finds Instance.
        s_instance.Value = this;
        DontDestroyOnLoad(SceneObject);
        Initialise();
    }

    protected override void OnDestroy()
    {
        // A duplicate that is being destroyed must not clear the reference to the live object.
        if (ReferenceEquals(s_instance.Value, this)) s_instance.Value = null;
    }

    private void Initialise()
    {
        // Loaded first, since the social ids, the attribution token and the test group choice
        // below are read from it.
        settings = VelmoraSettings.Load();
        _isLoggingEnabled = settings.isDebuggingEnabled || PublisherServices.Script.Logging;

        var gate = new EngineThreadGate();
        Guard(() => PublisherServices.Analytics.Initialize(gate.Wrap(OnAnalyticsReady)), "analytics start-up");
        Guard(() => PublisherServices.Social.Initialize(settings.socialAppId, settings.socialClientToken), "social start-up");
        adManager = SceneObject.AddComponent<AdManager>();

        var attribution = VelmoraAttributionManager.Instance ?? SceneObject.AddComponent<VelmoraAttributionManager>();
        // Initialize takes no arguments, so the token has to be in place before the call.
        attribution.attributionToken = settings.attributionTokenAndroid;
        attribution.Initialize();
        // Ask returns null when the query throws; the id then becomes an empty string and the
        // start-up goes on.
        attributionUserId = Ask(() => PublisherServices.Attribution.GetUserId()) ?? "";

        // With this switch on, the group comes from the settings and the attribution service is
        // not asked for one.
        if (settings.useEditorTestGroupSettingsOnBuild)
        {
            D("Setting test group id manually to: " + settings.editorTestGroupID);
            OnTestGroupKnown(settings.editorTestGroupID);
        }
        else
        {
            D("Fetching test group id ...");
            attribution.FetchTestGroupID(OnTestGroupKnown);
        }
        // Started even if the finish has already gone out during the steps above; the routine then
        // wakes, sees AppOpenFinished and ends without raising anything.
        StartCoroutine(AppOpenWait());
    }

    /// <summary>The logo never waits for ever: a finish that has not come in time is given here.</summary>
    private IEnumerator AppOpenWait()
    {
        // Counted in real time, so a paused or slowed game clock does not stretch the wait.
        yield return new WaitForSecondsRealtime(appOpenWaitSeconds);
        if (AppOpenFinished) yield break;
        Platform.Log.Warning($"[{LogTag}] no app-open finish after {appOpenWaitSeconds.ToString(CultureInfo.InvariantCulture)} s; letting the game in");
        RaiseAppOpenAdFinished(new AdEventInfo(AdType.AppOpen, AdEvent.Finished) { ProviderName = "" });
    }

    /// <summary>
    /// Takes the first group reported and ignores later ones. The order matters: settings are
    /// chosen before handlers, panels and ad providers read them, and the remote configuration is
    /// applied last.
    /// </summary>
    private void OnTestGroupKnown(int group)
    {
        if (isTestGroupKnown) return;
        isTestGroupKnown = true;
        ActiveTestGroupID = group is >= 1 and <= 3 ? group : 1;
        // Group 2 takes testGroup2Settings and 3 takes testGroup3Settings; any other number, such
        // as 0 or 7, takes testGroup1Settings.
        ActiveTestGroupSettings = group switch { 2 => settings.testGroup2Settings, 3 => settings.testGroup3Settings, _ => settings.testGroup1Settings };
        // The remote cooldown document is indexed by the group the service gave, even one beyond the three local sets.
        ActiveTestGroupID = group;
        ResetPendingCooldownConfigValues();
        N.TestGroupFound.Raise(group);
        D("Got the test group ID: " + group);
        // Has to come before CheckInternetOnInitialization, which logs an error and does nothing
        // when the InternetConnectionController added here is missing.
        OnTestGroupReadyForPanels();
        InitAdProviders();
        CheckInternetOnInitialization();
        // True when the configuration arrived before the group: OnAnalyticsReady only stored it
        // then and left the applying to this line.
        if (remoteConfig is not null && !isRemoteConfigApplied) ApplyRemoteConfig();
    }

    private void InitAdProviders()
    {
        // The settings are set by OnTestGroupKnown just before this call, which is why null is
        // ruled out here.
        var group = ActiveTestGroupSettings!;
        // Without a provider nobody would report an app-open result, so the finish is raised here
        // instead of leaving the logo to the timeout. isAdsInitialized stays false on this path.
        if (!settings.mediationSettings.shouldInitialize || adManager is null)
        {
            D("No ad provider is set up; the app-open finish goes out at once");
            RaiseAppOpenAdFinished(new AdEventInfo(AdType.AppOpen, AdEvent.Finished));
            return;
        }
        // One provider object serves all four ad types. It is told which are enabled, and is
        // registered with the ad manager under just those.
        var provider = SceneObject.AddComponent<MediationAdProvider>();
        provider.Settings = settings;
        provider.OnInitializedIntegrate = () => Guard(PublisherServices.Attribution.IntegrateWithMediation, "mediation integration");
        provider.SetBannerStrip = on => bannerStripOn = on;
        provider.SetAdTypeEnabled(AdType.Banner, group.isBannerEnabled);
        provider.SetAdTypeEnabled(AdType.Interstitial, group.isInterstitialEnabled);
        provider.SetAdTypeEnabled(AdType.RewardedVideo, group.isRewardedVideoEnabled);
        provider.SetAdTypeEnabled(AdType.AppOpen, group.isAppOpenEnabled);
        if (group.isBannerEnabled) adManager.AddProvider(AdType.Banner, provider);
        if (group.isInterstitialEnabled) adManager.AddProvider(AdType.Interstitial, provider);
        if (group.isRewardedVideoEnabled) adManager.AddProvider(AdType.RewardedVideo, provider);
        if (group.isAppOpenEnabled) adManager.AddProvider(AdType.AppOpen, provider);
        // The callbacks are attached before adManager.Init, so events raised during its start-up
        // already have a receiver.
        adManager.OnPaid = OnImpression;
        // Loops over a copy, so a handler may add or remove subscriptions while the event is going
        // out without breaking the loop.
        adManager.OnLoad = info => { foreach (var h in N.AdAvailable.ToArray()) Call(h, info); };
        adManager.OnAppOpenFinished = RaiseAppOpenAdFinished;
        adManager.OnFirstAdImpression = OnFirstImpression;
        if (adManager.mainAdProviders.Count == 0)
        {
            // No ad type is on for this group: nothing would ever report the app-open finish.
            RaiseAppOpenAdFinished(new AdEventInfo(AdType.AppOpen, AdEvent.Finished));
        }
        else adManager.Init(group.isAdQualitySDKEnabled);
        isAdsInitialized = true;
    }

    // ---- Analytics and remote configuration ----

    private void OnAnalyticsReady()
    {
        N.AnalyticsInitialized.Raise(true);
        // With remote configuration off the sequence stops here: nothing is fetched, and
        // ApplyRemoteConfig, with the attribution lookup behind it, is not reached from this
        // method.
        if (!settings.isRemoteConfigEnabled) return;
        var gate = new EngineThreadGate();
        // Shared by every call of the callback below, so a service that answers twice has its
        // second answer dropped.
        bool answered = false;
        Guard(() => PublisherServices.Analytics.FetchRemoteConfig(gate.Wrap<IReadOnlyDictionary<string, string>?>(values =>
        {
            if (answered) return;
            answered = true;
            // Null stands for a failed fetch. Handlers are still told, with false, so that waiting
            // code can go on.
            if (values is null) { W("Remote configuration could not be fetched; the local cooldown stays"); N.RemoteConfigFetched.Raise(false); return; }
            // Stored before the notice is raised, so a handler can already read the values.
            remoteConfig = values;
            N.RemoteConfigFetched.Raise(true);
            // If the group is not known yet, OnTestGroupKnown picks up the stored values later.
            if (isTestGroupKnown) ApplyRemoteConfig();
        })), "remote configuration fetch");
    }

    private void ApplyRemoteConfig()
    {
        // Set before the attribution lookup, whose answer may come later, so OnTestGroupKnown does
        // not start a second pass in between.
        isRemoteConfigApplied = true;
        var values = remoteConfig!;
        foreach (var (key, value) in values)
        {
            // The match is case-sensitive. A key such as VelmoraExperiment_color is reported as
            // experiment "color", with its value sent as the group id; keys without the prefix are
            // skipped.
            if (!key.StartsWith(ExperimentPrefix, StringComparison.Ordinal)) continue;
            var name = key[ExperimentPrefix.Length..];
            D("Experiment: " + name + " -> " + value);
            VelmoraAttributionManager.Instance?.LogEvent("velmora_experiment", [new("experiment_name", name), new("test_group_id", value)]);
        }
        var attribution = VelmoraAttributionManager.Instance;
        // Without an attribution manager the closing steps still run, with null data.
        if (attribution is null) { AfterAttribution(null); return; }
        attribution.FetchUserAttributionData(AfterAttribution);
    }

    /// <summary>
    /// Last step of the start-up chain, reached with or without data. It settles the interstitial
    /// cooldown from the configuration and the attribution, reports both to analytics, and hands
    /// the data to the ad manager.
    /// </summary>
    private void AfterAttribution(UserAttributionData? data)
    {
        attributionData = data;
        UpdateCooldown(remoteConfig, data, updated => N.AttributionNetworkCooldownUpdated.Raise(updated));
        // Null and empty names are both sent as "Unknown", so the event carries all three
        // parameters even when data is null.
        static string OrUnknown(string? s) => string.IsNullOrEmpty(s) ? "Unknown" : s;
        Analytics("jt_attribution", [new("network_name", OrUnknown(data?.NetworkName)), new("channel_name", OrUnknown(data?.ChannelName)), new("campaign_name", OrUnknown(data?.CampaignName))]);
        Guard(() => PublisherServices.Analytics.SetCrashUserId(attributionUserId), "crash reporter");
        // The group is part of the event name: group 2 sends jt_test_group_2. The number is the
        // one the service gave, not the set that was chosen.
        Analytics("jt_test_group_" + ActiveTestGroupID, []);
        adManager?.SetAttributionData(data);
    }

    // ---- Impressions ----

    private void OnImpression(AdEventInfo info)
    {
        // The caller must supply ImpressionData; the event parameters are read from it without a
        // null check.
        var imp = info.ImpressionData!;
        Analytics("ad_impression", ImpressionParameters(info));
        Guard(() => PublisherServices.Revenue.TrackAdRevenue(imp, MediationAdProvider.ProviderName, DesktopAttribution.Service, attributionUserId), "revenue tracker");
    }

    /// <summary>
    /// Builds a new list on each call, which lets OnFirstImpression add ad_type without changing
    /// what ad_impression sent.
    /// </summary>
    private static List<KeyValuePair<string, object>> ImpressionParameters(AdEventInfo info)
    {
        var imp = info.ImpressionData!;
        return
        [
            new("ad_platform", MediationAdProvider.ProviderName),
            new("ad_source", string.IsNullOrEmpty(imp.NetworkName) ? "Unknown" : imp.NetworkName),
            new("ad_unit_name", imp.AdUnitId),
            new("ad_format", imp.AdFormat),
            new("currency", "USD"),
            new("value", imp.Revenue),
        ];
    }

    private void OnFirstImpression(AdEventInfo info)
    {
        var imp = info.ImpressionData!;
        var p = ImpressionParameters(info);
        p.Add(new("ad_type", info.AdType.ToString()));
        Analytics("first_ad_impression", p);
        // G17 writes enough digits to restore a double exactly, and the invariant culture keeps
        // the decimal point: 0.5 is sent as "0.5" on a machine that writes commas.
        VelmoraAttributionManager.Instance?.LogEvent("first_ad_impression",
            [new("ad_type", info.AdType.ToString()), new("revenue", imp.Revenue.ToString("G17", CultureInfo.InvariantCulture)), new("network", imp.NetworkName)]);
        ApplyPendingRevenueBasedCooldownConfigIfRequired(info.AdType);
    }

    // ---- Shared ----

    internal static void Analytics(string name, List<KeyValuePair<string, object>> parameters) =>
        Guard(() => PublisherServices.Analytics.LogEvent(name, parameters), "analytics event");

    /// <summary>
    /// Runs one handler on its own: one whose target object was destroyed is skipped, and an
    /// exception is passed to Engine.CallbackFailed so the remaining handlers still run. A static
    /// handler has no target and is called normally.
    /// </summary>
    private static void Call(Action<AdEventInfo> h, AdEventInfo info)
    {
        if (h.Target is EngineObject { IsDestroyed: true }) return;
        try { h(info); }
        catch (Exception e) { Engine.CallbackFailed(e, h.Target as EngineObject); }
    }

    /// <summary>An outside service that throws is logged; the layer goes on without it.</summary>
    internal static bool Guard(Action call, string what)
    {
        // True means the call returned without throwing, not that the service finished its work;
        // callbacks may come later.
        try { call(); return true; }
        catch (Exception e)
        {
            Platform.Log.Warning($"[{LogTag}] {what} threw {e.GetType().Name}: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// Limited to reference types so that null can stand for a query that threw.
    /// </summary>
    private static T? Ask<T>(Func<T> query) where T : class
    {
        try { return query(); }
        catch (Exception e) { Platform.Log.Warning($"[{LogTag}] a service query threw {e.GetType().Name}: {e.Message}"); return null; }
    }
}
