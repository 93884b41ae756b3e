using Trilane.Platform;

namespace Trilane;

/// <summary>Asks the platform's in-app review service for its rating flow, once per run.</summary>
public sealed class ReviewHandler : Singleton<ReviewHandler>
{
    public bool didShown;
    public IInAppReviewService? reviewManager;
    public ReviewInfo? reviewInfo;

    /// <summary>The service every new handler uses; the desktop build shows a small toast.</summary>
    public static Func<IInAppReviewService> ServiceFactory { get; set; } = () => new DesktopReviewService();

    public void ShowReview()
    {
        if (didShown) return;
        didShown = true;
        reviewManager = ServiceFactory();
        reviewManager.RequestReviewFlow(info =>
        {
            // Errors are ignored: the stored flag is already set, so there is no retry.
            if (info is null) return;
            reviewInfo = info;
            reviewManager.LaunchReviewFlow(info);
        });
    }
}

/// <summary>The result of a review-flow request.</summary>
public sealed record ReviewInfo(string Token);

/// <summary>The platform's in-app review service.</summary>
public interface IInAppReviewService
{
    /// <summary>Calls back with the flow to launch, or null when the request failed.</summary>
    void RequestReviewFlow(Action<ReviewInfo?> completed);
    void LaunchReviewFlow(ReviewInfo info);
}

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
