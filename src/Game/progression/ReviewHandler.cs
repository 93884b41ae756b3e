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
