using Trilane.Platform;

namespace Trilane;

/// <summary>
/// The one path of every ad the game asks for: rewarded videos (remembering which reward is meant) and
/// interstitials (spaced by its own countdown as well as the publisher layer's cooldown). Lives for the
/// whole run of the app.
/// </summary>
public sealed class RewardedManager : Behaviour
{
    public static RewardedManager? Instance => SceneLookup.Find<RewardedManager>();

    public float _interTimer;
    public float _interTimerOrigin = 30f;
    public PlumtideRewardedAdResult plumResult = PlumtideRewardedAdResult.Failed;
    /// <summary>Rewarded results received, for checks (each request ends in exactly one).</summary>
    public int resultCount;

    protected override void Start()
    {
        _interTimer = _interTimerOrigin;
        VelmoraSDKBehaviour.OnAdAvailable -= RewardedVideoAvailabilityChangedEvent;
        VelmoraSDKBehaviour.OnAdAvailable += RewardedVideoAvailabilityChangedEvent;
    }

    protected override void OnDestroy() => VelmoraSDKBehaviour.OnAdAvailable -= RewardedVideoAvailabilityChangedEvent;

    public bool IsRewardedReady() => isRewardedVideoAvailable;

    /// <summary>The trail offer's keep button: a rewarded ad for the offered trail.</summary>
    public void RequestTrailReward(TrailManager trails) => showRewardedVideo(PlumtideRewardedAdResult.TrailReward);

    protected override void Update() => _interTimer -= Time.DeltaTime;

    public bool isRewardedVideoAvailable
    {
        get
        {
            try { return VelmoraSDK.Monetization.IsRewardedVideoAvailable; }
            catch (Exception e) { Log.Warning($"Rewarded availability could not be read ({e.Message})"); return false; }
        }
    }

    public void showRewardedVideo(PlumtideRewardedAdResult result)
    {
        plumResult = result;
        try { VelmoraSDK.Monetization.ShowRewardedVideo("", () => RewardedResult(true), _ => RewardedResult(false)); }
        catch (Exception e) { Log.Warning($"The rewarded request failed ({e.Message})"); }
    }

    private void RewardedResult(bool success)
    {
        resultCount++;
        if (!success)
        {
            ChangeButtonAvailability();
            if (WinMultiSetter.I?.normalButton is { } normal) normal.Interactable = true;
        }
        RewardedAdResultCallback(success);
    }

    public void RewardedAdResultCallback(bool success)
    {
        _interTimer = _interTimerOrigin;
        // Stand-in for the reward routing, which is not built yet: the multiplied win claim and the trail offer only.
        if (plumResult == PlumtideRewardedAdResult.TripleReward)
        {
            if (success) Singleton<GameManager>.I?.WinToBeforeFunctionWithRewarded();
            AnalyticsManager.Reward(LevelManager.LevelCount, "MultiReward");
        }
        if (plumResult == PlumtideRewardedAdResult.TrailReward && TrailManager.I is { } trails)
        {
            if (success) trails.TrailRewardedSuccess();
            else { if (trails.skipTrailRewardedBtn is { } skip) skip.Interactable = true; trails.CheckRewarded(); }
            AnalyticsManager.Reward(LevelManager.LevelCount, "Trail");
        }
    }

    public void RewardedVideoAvailabilityChangedEvent(AdEventInfo info)
    {
        if (info.AdType == AdType.RewardedVideo) ChangeButtonAvailability();
    }

    public void ChangeButtonAvailability()
    {
        ShopRewarded.I?.CheckRewarded();
        // Only a win screen on show takes the new availability; drawing a multiplier off screen would spend a gameplay draw.
        if (WinMultiSetter.I is { rewardedButton: { } b } multi && b.SceneObject.ActiveInHierarchy) multi.SetWinCarpan();
        UpgradeManager.I?.CheckUpgrade();
    }

    public void showInterstitial(bool isWin)
    {
        if (Singleton<GameManager>.I is not { CanInter: true } || _interTimer >= 0f) return;
        _interTimer = _interTimerOrigin;
        try { VelmoraSDK.Monetization.ShowInterstitial("Default", () => { }, _ => { }, false); }
        catch (Exception e) { Log.Warning($"The interstitial request failed ({e.Message})"); }
    }
}
