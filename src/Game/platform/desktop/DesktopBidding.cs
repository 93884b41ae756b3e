/*
 * Answers bid requests with numbered bids or a "No bid" failure, as the script decides. Request
 * hands back its BidRequest at once, while the outcome reaches one of the two callbacks later
 * through StandIn.Give.
 */
using Trilane.Platform;

namespace Trilane;

/// <summary>Desktop stand-in of the header-bidding service: answers each bid request per the services file ("bidding").</summary>
public sealed class DesktopBidding(ServiceScript script) : IBiddingService
{
    public const string Service = "bidding";
    /// <summary>
    /// Counts delivered bids, not requests: a failed request uses no number, and an answer of Twice
    /// delivers two, such as "bid-1" and then "bid-2".
    /// </summary>
    private int _bids;

    public void Initialize(string appId) => EventLog.Record(Service, "Initialize", ("hasAppId", !string.IsNullOrEmpty(appId)));
    public void SetTesting(bool on) => EventLog.Record(Service, "SetTesting", ("on", on));
    public void SetLogging(bool on) => EventLog.Record(Service, "SetLogging", ("on", on));

    public BidRequest Request(BidKind kind, int width, int height, string slotId, Action<string> onSuccess, Action<string, object?> onFailure)
    {
        var request = new BidRequest(kind, width, height, slotId);
        EventLog.Record(Service, "Request", ("kind", kind), ("width", width), ("height", height), ("slot", slotId));
        // With an answer of Throw this call throws, so the caller gets no BidRequest and neither
        // callback runs.
        StandIn.Give(script.Bidding.Next(), script,
            () => { var bid = "bid-" + (++_bids); EventLog.Record(Service, "BidReceived", ("slot", slotId)); onSuccess(bid); },
            () => { EventLog.Record(Service, "BidFailed", ("slot", slotId), ("error", "No bid")); onFailure("No bid", new { code = 204 }); },
            Service, "Request");
        return request;
    }

    public void Destroy(BidRequest request) => EventLog.Record(Service, "Destroy", ("slot", request.SlotId));
}
