namespace Trilane;

/// <summary>The kind of reward a rewarded-ad request is for.</summary>
public enum PlumtideRewardedAdResult
{
    Failed = 0,
    Skipped = 1,
    Finished = 2,
    SkipLevel = 3,
    TripleReward = 4,
    MoreGemsUp = 5,
    PowerUp = 6,
    CollectMoney = 7,
    TrailReward = 8,
    SkinRewarded = 9,
}
