using Trilane.Platform;

namespace Trilane;

/// <summary>The platform's in-app review service.</summary>
public interface IInAppReviewService
{
    /// <summary>Calls back with the flow to launch, or null when the request failed.</summary>
    void RequestReviewFlow(Action<ReviewInfo?> completed);
    void LaunchReviewFlow(ReviewInfo info);
}
