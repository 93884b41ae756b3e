using Trilane.Platform;

namespace Trilane;

/// <summary>
/// Desktop stand-in of the review service: records the request in the event log and shows a small
/// "enjoying the game?" toast that a tap dismisses (it also leaves by itself after a while).
/// </summary>
public sealed class DesktopReviewService : IInAppReviewService
{
    public const string Service = "review";

    public void RequestReviewFlow(Action<ReviewInfo?> completed)
    {
        EventLog.Record(Service, "RequestReviewFlow");
        completed(new ReviewInfo("desktop"));
    }

    public void LaunchReviewFlow(ReviewInfo info)
    {
        EventLog.Record(Service, "LaunchReviewFlow", ("token", info.Token));
        ReviewToast.Show();
    }
}
