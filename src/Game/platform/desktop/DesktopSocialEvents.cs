/*
 * Logs app events under their own names, whether or not Initialize has run; Initialize sets the
 * flag and logs only whether the two credentials were given, not their text.
 */
using Trilane.Platform;

namespace Trilane;

/// <summary>Desktop stand-in of the social network's app events: recorded under "social".</summary>
public sealed class DesktopSocialEvents : ISocialEventsService
{
    public const string Service = "social";
    public bool IsInitialized { get; private set; }

    public void Initialize(string appId, string clientToken)
    {
        IsInitialized = true;
        EventLog.Record(Service, "Initialize", ("hasAppId", !string.IsNullOrEmpty(appId)), ("hasClientToken", !string.IsNullOrEmpty(clientToken)));
    }

    public void LogAppEvent(string name) => EventLog.Record(Service, name);
}
