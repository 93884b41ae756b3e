using Trilane.Platform;

namespace Trilane;

/// <summary>
/// Desktop stand-in of the analytics service with its remote configuration and crash reporter: events go to
/// the event log under "analytics" with their parameters in order; the remote configuration is the services
/// file's "remoteConfig".
/// </summary>
public sealed class DesktopAnalytics(ServiceScript script) : IAnalyticsService
{
    public const string Service = "analytics";
    public const string RemoteConfigService = "remoteconfig";
    public const string CrashService = "crash";

    public string LevelParameter => "level";

    public void Initialize(Action completed)
    {
        EventLog.Record(Service, "Initialize");
        StandInPump.Current.After(script.Delay, () => { EventLog.Record(Service, "Initialized"); completed(); });
    }

    public void LogEvent(string name, IReadOnlyList<KeyValuePair<string, object>> parameters) =>
        EventLog.Record(Service, name, parameters.Select(p => (p.Key, (object?)p.Value)).ToArray());

    public void FetchRemoteConfig(Action<IReadOnlyDictionary<string, string>?> completed)
    {
        EventLog.Record(RemoteConfigService, "Fetch");
        StandIn.Give(script.RemoteConfigAnswer.Next(), script,
            () => { EventLog.Record(RemoteConfigService, "Fetched", ("keys", string.Join(",", script.RemoteConfig.Keys))); completed(new Dictionary<string, string>(script.RemoteConfig)); },
            () => { EventLog.Record(RemoteConfigService, "FetchFailed"); completed(null); },
            RemoteConfigService, "Fetch");
    }

    public void SetCrashUserId(string userId) => EventLog.Record(CrashService, "SetUserId", ("userId", IdMask.Mask(userId)));
}
