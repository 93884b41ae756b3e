namespace Trilane;

/// <summary>An ad network's revenue tracker: one call per paid impression.</summary>
public interface IRevenueTracker
{
    void TrackAdRevenue(ImpressionData impression, string adPlatform, string attributionService, string attributionUserId);
}
