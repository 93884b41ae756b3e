using Trilane.Platform;

namespace Trilane;

/// <summary>Routes rewarded ads and spaces interstitials; lives for the whole run of the app.
/// Placeholder: every rewarded ad counts as ready and interstitials wait a fixed time.</summary>
public sealed class RewardedManager : Behaviour
{
    public static RewardedManager? Instance => SceneLookup.Find<RewardedManager>();

    public bool isRewardedVideoAvailable = true;
    public float _interTimer = -1f;
    public float _interTimerOrigin = 30f;

    public bool IsRewardedReady() => isRewardedVideoAvailable;

    /// <summary>Placeholder: the trail's ad counts as watched at once and the trail is granted.</summary>
    public void RequestTrailReward(TrailManager trails) => trails.TrailRewardedSuccess();

    protected override void Update() => _interTimer -= Time.DeltaTime;

    public void showInterstitial(bool isWin)
    {
        if (Singleton<GameManager>.I is not { CanInter: true } || _interTimer >= 0f) return;
        _interTimer = _interTimerOrigin;
        VelmoraSDKBehaviour.ShowInterstitial("Default");
    }
}
