/*
 * Sends the game's events to the attribution service and fetches the test group and install
 * attribution from it. One instance is kept across scenes; Awake claims that place and picks the
 * service, so it has to run before the other methods. Initialize then starts the service, but only
 * with a non-empty token. Each call to the service goes through Guard, which turns an exception
 * into a warning and a false result; the two fetch methods use that result to answer their caller
 * themselves.
 */
using System.Globalization;
using Trilane.Platform;
using static Trilane.VelmoraLogger;

namespace Trilane;

/// <summary>
/// Wraps the install-attribution service for the whole run: starts it (only with a token), fetches the
/// test group and the install's attribution, and builds every event sent to it with its name and string
/// dimensions. The user id is never logged in full.
/// </summary>
public sealed class VelmoraAttributionManager : Behaviour
{
    private const string LogTag = "VelmoraAttributionManager";
    private static readonly EngineLocal<VelmoraAttributionManager?> s_instance = new();

    /// <summary>
    /// A stored component that is no longer alive reads as null, so callers using ?. skip their
    /// call instead of reaching a destroyed object.
    /// </summary>
    public static VelmoraAttributionManager? Instance => s_instance.Value.IsAlive() ? s_instance.Value : null;

    /// <summary>
    /// Stays 1 until FetchTestGroupID gets an answer, and goes back to 1 when that answer is an
    /// error or has no id.
    /// </summary>
    public int ActiveTestGroupID = 1;
    /// <summary>The token the service was started with; empty means not started.</summary>
    public string attributionToken = "";
    public bool isStarted;

    public IAttributionService Service { get; set; } = null!;

    private static void D(string m) => Log(AdLogType.Debug, LogTag, m);
    private static void W(string m) => Log(AdLogType.Warn, LogTag, m);
    private static void E(string m) => Log(AdLogType.Error, LogTag, m);

    protected override void Awake()
    {
        // A second component removes itself and returns before it can replace the living instance
        // or touch the scene object's lifetime.
        if (Instance is not null && !ReferenceEquals(Instance, this)) { Destroy(this); return; }
        s_instance.Value = this;
        // The root is kept rather than this object alone, so the whole hierarchy above the
        // component survives scene changes.
        DontDestroyOnLoad(SceneObject.Transform.Root.SceneObject);
        // A service assigned before Awake is kept; only a missing one is taken from the shared
        // services.
        Service ??= PublisherServices.Attribution;
    }

    public bool IsAttributionTokenValid() => !string.IsNullOrEmpty(attributionToken);

    public void Initialize()
    {
        if (!IsAttributionTokenValid())
        {
            W("Attribution token is invalid; the attribution service will not be started");
            return;
        }
        Guard(() => Service.Start(attributionToken), "start");
        isStarted = true;
    }

    public void FetchTestGroupID(Action<int> completionCallback)
    {
        var gate = new EngineThreadGate();
        void Answer(int? id, string? error)
        {
            if (error is not null && error.Length > 0) E("Failed to fetch test group index: " + error);
            // An id of 3 without an error gives 3, and a null id gives 1. A non-null error gives 1
            // even when its text is empty, though then nothing is logged.
            ActiveTestGroupID = error is null ? id ?? 1 : 1;
            completionCallback(ActiveTestGroupID);
        }
        // When the request itself throws, no answer can be expected from it, so the failure is
        // answered here and the caller still gets a group.
        if (!Guard(() => Service.FetchTestGroup(gate.Wrap<int?, string?>(Answer)), "test group fetch")) Answer(null, "The request failed");
    }

    public void RequestTrackingAuthorization(Action<int>? onAuthorizationResult) { }

    public void FetchUserAttributionData(Action<UserAttributionData?> completionCallback)
    {
        D("Fetching user attribution data");
        var gate = new EngineThreadGate();
        // Shared by the service's answer and the fallback at the end of the method, so a request
        // that answers and then throws still reaches the callback only once.
        bool answered = false;
        void Answer(AttributionAnswer? a, string? error)
        {
            // The service answers once; a second answer is not passed on.
            if (answered) return;
            answered = true;
            if (a is null)
            {
                E("Failed to fetch user attribution data: " + (error ?? "no answer"));
                completionCallback(null);
                return;
            }
            // Missing texts become empty strings, so the length checks below need no null tests.
            // An empty network name later makes the cooldown choice keep the local value.
            var data = new UserAttributionData
            {
                UserID = a.UserId ?? "", NetworkName = a.NetworkName ?? "", ChannelName = a.ChannelName ?? "",
                CampaignName = a.CampaignName ?? "", SourceBundleID = a.SourceBundleId ?? "", CreatedAt = a.CreatedAt,
            };
            D("User attribution data fetched");
            if (data.UserID.Length > 0) D("UserID: " + IdMask.Mask(data.UserID));
            if (data.NetworkName.Length > 0) D("NetworkName: " + data.NetworkName);
            if (data.ChannelName.Length > 0) D("ChannelName: " + data.ChannelName);
            if (data.CampaignName.Length > 0) D("CampaignName: " + data.CampaignName);
            if (data.SourceBundleID.Length > 0) D("SourceBundleID: " + data.SourceBundleID);
            completionCallback(data);
        }
        // A request that throws is answered with null data, the same result the caller gets when
        // the service reports a failure.
        if (!Guard(() => Service.FetchAttribution(gate.Wrap<AttributionAnswer?, string?>(Answer)), "attribution fetch")) Answer(null, "The request failed");
    }

    public void LogEvent(string eventName, IEnumerable<KeyValuePair<string, string>>? dimensions = null)
    {
        // Pairs with an empty key or value are dropped, and null means no dimensions. The list is
        // built once, so the logged text and the sent event hold the same pairs.
        var dims = (dimensions ?? []).Where(d => !string.IsNullOrEmpty(d.Key) && !string.IsNullOrEmpty(d.Value)).ToList();
        D(Published(eventName, dims));
        Guard(() => Service.LogEvent(eventName, dims), "event");
    }

    public void LogProgressionEvent(VelmoraSDK.Tracking.ProgressEvent progressEvent, string levelName, string eventName)
    {
        // Complete, and a value outside the enum as well, is sent as Finish.
        var kind = progressEvent switch
        {
            VelmoraSDK.Tracking.ProgressEvent.Start => AttributionLevelEvent.Start,
            VelmoraSDK.Tracking.ProgressEvent.Fail => AttributionLevelEvent.Fail,
            _ => AttributionLevelEvent.Finish,
        };
        // The level name moves depending on whether the event has its own name. "boss" with
        // Level_5 is sent as "boss" with level_name Level_5; an empty name is sent as "Level_5"
        // without dimensions.
        bool named = !string.IsNullOrEmpty(eventName);
        var dims = named ? new List<KeyValuePair<string, string>> { new("level_name", levelName) } : new List<KeyValuePair<string, string>>();
        var name = named ? eventName : levelName;
        D(Published(name, dims));
        Guard(() => Service.LogLevelEvent(kind, name, dims), "level event");
    }

    /// <summary>
    /// The flag matters only for FailedToShow, where it separates a refusal by this layer from a
    /// failure of the ad provider. An unlisted event gives an empty name.
    /// </summary>
    public static string AdEventName(AdEvent e, bool isFailureDueToSDKValidation) => e switch
    {
        AdEvent.Loaded => "s_ad_loaded",
        AdEvent.FailedToLoad => "s_ad_failedToLoad",
        AdEvent.FailedToShow => isFailureDueToSDKValidation ? "s_ad_sdk_failedToShow" : "s_ad_failedToShow",
        AdEvent.Closed => "s_ad_closed",
        AdEvent.RequestedProviderToShow => "s_ad_request_provider",
        AdEvent.RequestedVelmoraSDKToShow => "s_ad_request_sdk",
        _ => "",
    };

    public void LogAdEvent(AdEventInfo info, bool isFailureDueToSDKValidation)
    {
        var name = AdEventName(info.AdEvent, isFailureDueToSDKValidation);
        // The ad type is present in each ad event; the dimensions added below appear only when
        // their text is not empty.
        var dims = new List<KeyValuePair<string, string>> { new("ad_type", info.AdType.ToString()) };
        if (!string.IsNullOrEmpty(info.ProviderName)) dims.Add(new("provider_name", info.ProviderName));
        if (!string.IsNullOrEmpty(info.PlacementName)) dims.Add(new("placement_name", info.PlacementName));
        if (info.ImpressionData is { NetworkName: { Length: > 0 } network }) dims.Add(new("ad_network", network));
        if (info.AdError is { ErrorMessage: { Length: > 0 } reason }) dims.Add(new("fail_reason", reason));
        D(Published(name, dims));
        Guard(() => Service.LogEvent(name, dims), "ad event");
    }

    public void LogCooldownSetEvent(float cooldownValue, CooldownConfigType cooldownConfigType, bool isPendingCooldownConfig)
    {
        // Written as a negated comparison so that NaN is turned away together with zero and
        // negative values.
        if (!(cooldownValue > 0f)) return;
        var dims = new List<KeyValuePair<string, string>>
        {
            new("cooldown_value", cooldownValue.ToString(CultureInfo.InvariantCulture)),
            new("config_type", cooldownConfigType.ToString()),
        };
        // Only revenue-based choices can wait for a first impression, so other types omit this
        // dimension. UpdateCooldown passes false, and the later application of a waiting choice
        // passes true.
        if (cooldownConfigType is CooldownConfigType.NetworkRevenueBased or CooldownConfigType.GeneralRevenueBased)
            dims.Add(new("waited_for_first_impression", isPendingCooldownConfig ? "true" : "false"));
        D(Published("cooldown_set", dims));
        Guard(() => Service.LogEvent("cooldown_set", dims), "cooldown event");
    }

    /// <summary>
    /// Builds the log line only, for example "Published Event: Level_5 with no parameters."; the
    /// service receives the name and the pairs separately.
    /// </summary>
    private static string Published(string name, List<KeyValuePair<string, string>> dims) =>
        dims.Count == 0 ? "Published Event: " + name + " with no parameters."
            : "Published Event: " + name + " with params: " + string.Join(", ", dims.Select(d => d.Key + ": " + d.Value)) + ".";

    /// <summary>A throwing service call is logged and given up; the game goes on.</summary>
    private static bool Guard(Action call, string what)
    {
        // False means the call threw before returning. The event methods ignore the result, so a
        // lost event is not sent again.
        try { call(); return true; }
        catch (Exception e)
        {
            Platform.Log.Warning($"[{LogTag}] the attribution service's {what} threw {e.GetType().Name}: {e.Message}");
            return false;
        }
    }
}
