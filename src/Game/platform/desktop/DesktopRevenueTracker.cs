using Trilane.Platform;

namespace Trilane;

/// <summary>Desktop stand-in of the ad network's revenue tracker: recorded under "revenue", the user id masked.</summary>
public sealed class DesktopRevenueTracker : IRevenueTracker
{
    public const string Service = "revenue";

    public void TrackAdRevenue(ImpressionData impression, string adPlatform, string attributionService, string attributionUserId) =>
        EventLog.Record(Service, "TrackAdRevenue", ("ad_platform", adPlatform), ("ad_source", impression.NetworkName), ("ad_format", impression.AdFormat),
            ("value", impression.Revenue), ("currency", "USD"), ("attribution", attributionService), ("userId", IdMask.Mask(attributionUserId)));
}
