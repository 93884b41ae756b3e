namespace Trilane;

/// <summary>
/// The mediation service's answers, each with the placement id. Failures carry the service's message
/// (null when it gave none); the others carry the impression record.
/// </summary>
public sealed class MediationCallbacks
{
    public Action? Initialized;

    public Action<string, ImpressionData?>? BannerLoaded;
    public Action<string, string?>? BannerLoadFailed;
    public Action<string, ImpressionData?>? BannerPaid;

    public Action<string, ImpressionData?>? InterstitialLoaded;
    public Action<string, string?>? InterstitialLoadFailed;
    public Action<string, ImpressionData?>? InterstitialHidden;
    public Action<string, string?, ImpressionData?>? InterstitialDisplayFailed;
    public Action<string, ImpressionData?>? InterstitialPaid;

    public Action<string, ImpressionData?>? RewardedLoaded;
    public Action<string, string?>? RewardedLoadFailed;
    public Action<string, ImpressionData?>? RewardedHidden;
    public Action<string, string?, ImpressionData?>? RewardedDisplayFailed;
    public Action<string, ImpressionData?>? RewardReceived;
    public Action<string, ImpressionData?>? RewardedPaid;

    public Action<string, ImpressionData?>? AppOpenLoaded;
    public Action<string, string?>? AppOpenLoadFailed;
    public Action<string, ImpressionData?>? AppOpenHidden;
    public Action<string, string?, ImpressionData?>? AppOpenDisplayFailed;
    public Action<string, ImpressionData?>? AppOpenPaid;
}
