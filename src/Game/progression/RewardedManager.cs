using Trilane.Platform;

namespace Trilane;

/// <summary>
/// The one path of every ad the game asks for: rewarded videos (remembering which reward is meant) and
/// interstitials (spaced by its own countdown as well as the publisher layer's cooldown). Lives for the
/// whole run of the app.
/// <para>A reward is paid only when its ad grants it, and at most once per request: a second answer
/// (twice success, or success and failure) is dropped. A failed or refused ad pays nothing and gives
/// the waiting screens their buttons back.</para>
/// </summary>
public sealed class RewardedManager : Behaviour
{
    public const string AnsweredTwiceMessage = "A rewarded ad answered more than once; the reward is paid once";

    public static RewardedManager? Instance => SceneLookup.Find<RewardedManager>();

    public float _interTimer;
    public float _interTimerOrigin = 30f;
    public PlumtideRewardedAdResult plumResult = PlumtideRewardedAdResult.Failed;
    /// <summary>Rewarded results received, for checks (each request ends in exactly one).</summary>
    public int resultCount;
    /// <summary>Rewards paid out, for checks.</summary>
    public int grantCount;

    private Request? _waiting;

    /// <summary>One rewarded request: the kind it is for and whether its answer came.</summary>
    private sealed class Request(PlumtideRewardedAdResult kind)
    {
        public readonly PlumtideRewardedAdResult Kind = kind;
        public bool Answered;
    }

    /// <summary>A rewarded request is out and its answer has not come yet.</summary>
    public bool IsWaitingForReward => _waiting is { Answered: false };

    protected override void Start()
    {
        _interTimer = _interTimerOrigin;
        VelmoraSDKBehaviour.OnAdAvailable -= RewardedVideoAvailabilityChangedEvent;
        VelmoraSDKBehaviour.OnAdAvailable += RewardedVideoAvailabilityChangedEvent;
    }

    protected override void OnDestroy() => VelmoraSDKBehaviour.OnAdAvailable -= RewardedVideoAvailabilityChangedEvent;

    public bool IsRewardedReady() => isRewardedVideoAvailable;

    protected override void Update() => _interTimer -= Time.DeltaTime;

    public bool isRewardedVideoAvailable
    {
        get
        {
            try { return VelmoraSDK.Monetization.IsRewardedVideoAvailable; }
            catch (Exception e) { Log.Warning($"Rewarded availability could not be read ({e.Message})"); return false; }
        }
    }

    // ---- Rewarded requests and their answers ----

    public void showRewardedVideo(PlumtideRewardedAdResult result)
    {
        plumResult = result;
        var request = new Request(result);
        _waiting = request;
        try { VelmoraSDK.Monetization.ShowRewardedVideo("", () => RewardedResult(request, true), _ => RewardedResult(request, false)); }
        catch (Exception e)
        {
            // A request that could not be made is an ad that failed to show: nothing is paid and the buttons come back.
            Log.Warning($"The rewarded request failed ({e.Message})");
            RewardedResult(request, false);
        }
    }

    private void RewardedResult(Request request, bool success)
    {
        if (request.Answered)
        {
            Log.Warning(AnsweredTwiceMessage);
            return;
        }
        request.Answered = true;
        if (ReferenceEquals(_waiting, request)) _waiting = null;
        resultCount++;
        plumResult = request.Kind;
        _interTimer = _interTimerOrigin;
        if (success) RewardedAdResultCallback(request.Kind);
        else RewardFailed(request.Kind);
    }

    /// <summary>A rewarded ad that failed or closed early: the screens that waited get their ways on back.</summary>
    private void RewardFailed(PlumtideRewardedAdResult kind)
    {
        ChangeButtonAvailability();
        WinMultiSetter.I?.OpenNormalButton();
        TrailManager.I?.OpenSkipButton();
        LevelEndManager.I?.OpenSkinNormalButtons();
        // The trail offer ends without its trail: on to the level end, which wins the level once.
        if (kind == PlumtideRewardedAdResult.TrailReward) Guard(() => TrailManager.I?.Skip());
    }

    /// <summary>Pays the reward of a granted ad and reports it.</summary>
    public void RewardedAdResultCallback(PlumtideRewardedAdResult kind)
    {
        _interTimer = _interTimerOrigin;
        if (RewardName(kind) is not { } name) return;
        grantCount++;
        Guard(() => Grant(kind));
        AnalyticsManager.Reward(LevelManager.LevelCount, name);
    }

    /// <summary>The analytics name of a reward kind; none for the kinds that pay nothing.</summary>
    public static string? RewardName(PlumtideRewardedAdResult kind) => kind switch
    {
        PlumtideRewardedAdResult.TripleReward => "MultiReward",
        PlumtideRewardedAdResult.MoreGemsUp => "Upgrade",
        PlumtideRewardedAdResult.PowerUp => "Upgrade",
        PlumtideRewardedAdResult.CollectMoney => "ShopCoin",
        PlumtideRewardedAdResult.TrailReward => "Trail",
        PlumtideRewardedAdResult.SkinRewarded => "Skin",
        _ => null,
    };

    private static void Grant(PlumtideRewardedAdResult kind)
    {
        switch (kind)
        {
            case PlumtideRewardedAdResult.TripleReward: LevelEndManager.I?.OpenSkinWithRewarded(); break;
            case PlumtideRewardedAdResult.MoreGemsUp: UpgradeManager.I?.UpgradeGemFree(); break;
            case PlumtideRewardedAdResult.PowerUp: UpgradeManager.I?.UpgradeLevelEndFree(); break;
            case PlumtideRewardedAdResult.CollectMoney: ShopRewarded.I?.DoneRewarded(); break;
            case PlumtideRewardedAdResult.TrailReward: TrailManager.I?.TrailRewardedSuccess(); break;
            case PlumtideRewardedAdResult.SkinRewarded: LevelEndManager.I?.SkinRewardWithWinToBefore(); break;
        }
    }

    private static void Guard(Action grant)
    {
        try { grant(); }
        catch (Exception e) { Log.Warning($"Granting a reward failed ({e.Message})"); }
    }

    // ---- Availability ----

    public void RewardedVideoAvailabilityChangedEvent(AdEventInfo info)
    {
        if (info.AdType == AdType.RewardedVideo) ChangeButtonAvailability();
    }

    public void ChangeButtonAvailability()
    {
        // The screen waiting for an ad keeps its buttons off (and its multiplier) until the answer comes.
        if (IsWaitingForReward) return;
        ShopRewarded.I?.CheckRewarded();
        // Only a win screen on show takes the new availability; drawing a multiplier off screen would spend a gameplay draw.
        if (WinMultiSetter.I is { rewardedButton: { } b } multi && b.SceneObject.ActiveInHierarchy) multi.SetWinCarpan();
        UpgradeManager.I?.CheckUpgrade();
        TrailManager.I?.CheckRewarded();
        LevelEndManager.I?.CheckSkinRewarded();
    }

    // ---- Interstitials ----

    public void showInterstitial(bool isWin)
    {
        if (Singleton<GameManager>.I is not { CanInter: true } || _interTimer >= 0f) return;
        _interTimer = _interTimerOrigin;
        try { VelmoraSDK.Monetization.ShowInterstitial("Default", () => { }, _ => { }, false); }
        catch (Exception e) { Log.Warning($"The interstitial request failed ({e.Message})"); }
    }
}
