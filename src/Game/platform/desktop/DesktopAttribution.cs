/*
 * Answers attribution calls from the script and logs each one, without contacting a service. A
 * fetch logs the request, takes its scripted answer at once, and leaves StandIn.Give to run the
 * success or failure branch later. Both branches log before calling back, with a result and a null
 * error on success, or null and an error text on failure. Fetches do not depend on Start having
 * been called.
 */
using Trilane.Platform;

namespace Trilane;

/// <summary>
/// Desktop stand-in of the install-attribution service: the test group and the attribution come from the
/// services file ("attribution"); events go to the event log under "attribution" with their dimensions.
/// The user id is written masked.
/// </summary>
public sealed class DesktopAttribution(ServiceScript script) : IAttributionService
{
    public const string Service = "attribution";
    public bool Started { get; private set; }

    /// <summary>
    /// Only whether a token was given reaches the log, not the token itself.
    /// </summary>
    public void Start(string token)
    {
        Started = true;
        EventLog.Record(Service, "Start", ("hasToken", !string.IsNullOrEmpty(token)));
    }

    public void FetchTestGroup(Action<int?, string?> completed)
    {
        EventLog.Record(Service, "FetchTestGroup");
        // The answer is taken when asked, but script.TestGroup is read when the callback runs, so
        // a change made during the delay shows up in the result.
        StandIn.Give(script.TestGroupAnswer.Next(), script,
            () => { EventLog.Record(Service, "TestGroupFetched", ("testGroup", script.TestGroup)); completed(script.TestGroup, null); },
            () => { EventLog.Record(Service, "TestGroupFailed", ("error", "Service unavailable")); completed(null, "Service unavailable"); },
            Service, "FetchTestGroup");
    }

    public void FetchAttribution(Action<AttributionAnswer?, string?> completed)
    {
        EventLog.Record(Service, "FetchAttribution");
        StandIn.Give(script.AttributionAnswer.Next(), script,
            () =>
            {
                EventLog.Record(Service, "AttributionFetched", ("userId", IdMask.Mask(script.UserId)), ("network", script.Network), ("channel", script.Channel), ("campaign", script.Campaign));
                completed(new AttributionAnswer(script.UserId, script.Network, script.Channel, script.Campaign, "", DateTime.UtcNow), null);
            },
            () => { EventLog.Record(Service, "AttributionFailed", ("error", "Service unavailable")); completed(null, "Service unavailable"); },
            Service, "FetchAttribution");
    }

    /// <summary>
    /// Returns the id unmasked, which is why the log entry carries no id.
    /// </summary>
    public string GetUserId()
    {
        EventLog.Record(Service, "GetUserId");
        return script.UserId;
    }

    public void IntegrateWithMediation() => EventLog.Record(Service, "IntegrateWithMediation");

    public void LogEvent(string name, IReadOnlyList<KeyValuePair<string, string>> dimensions) =>
        EventLog.Record(Service, name, dimensions.Select(d => (d.Key, (object?)d.Value)).ToArray());

    /// <summary>
    /// Puts the kind first, under "levelEvent", followed by the dimensions in their given order.
    /// </summary>
    public void LogLevelEvent(AttributionLevelEvent kind, string name, IReadOnlyList<KeyValuePair<string, string>> dimensions) =>
        EventLog.Record(Service, name, [("levelEvent", kind.ToString()), .. dimensions.Select(d => (d.Key, (object?)d.Value))]);
}
