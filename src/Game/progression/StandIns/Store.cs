using Trilane.Platform;

namespace Trilane;

/// <summary>The two upgrade tracks of the before-game screen.</summary>
public sealed class UpgradeManager : Singleton<UpgradeManager>
{
    public void LoadUpgrades() { }
    public void CheckUpgrade() { }
}

/// <summary>The shop overlay; only its preview set is touched by the race flow.</summary>
public sealed class ShopManager : Behaviour
{
    private static ShopManager? _instance;
    public static ShopManager? Instance => SceneLookup.Lazy(ref _instance);

    public SceneObject? ShopScene;

    public void BeforeGame() { }
}

/// <summary>Routes rewarded ads and spaces interstitials; lives for the whole run of the app.</summary>
public sealed class RewardedManager : Behaviour
{
    private static RewardedManager? _instance;
    public static RewardedManager? Instance => SceneLookup.Lazy(ref _instance);

    public bool isRewardedVideoAvailable = true;
    public float _interTimer = -1f;
    public float _interTimerOrigin = 30f;

    protected override void Update() => _interTimer -= Time.DeltaTime;

    public void showInterstitial(bool isWin)
    {
        if (Singleton<GameManager>.I is not { CanInter: true } || _interTimer >= 0f) return;
        _interTimer = _interTimerOrigin;
        VelmoraSDKBehaviour.ShowInterstitial("Default");
    }
}
