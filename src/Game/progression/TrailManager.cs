/*
 * Chooses the trail offered on a level and drives the screen where the player can keep it.
 * TrailLevelCheck settles the choice, stores it and then notifies listeners such as the track
 * pickups, which read the result back from the fields here. The offer screen later works from the
 * same currentTrail and trailIndex, so the check has to come before the screen opens. Both ways
 * out of the screen pass through Skip, which starts the level end.
 */
using Trilane.Platform;

namespace Trilane;

/// <summary>Called when the trail-level check has ended.</summary>
public delegate void TrailLevelCheckDelegate();

/// <summary>
/// Decides which levels are trail levels and which unowned trail each offers, equips trails, and runs
/// the trail-offer screen after a passed trail level (keep with a rewarded ad, or skip).
/// </summary>
public sealed class TrailManager : Singleton<TrailManager>
{
    public const string TrailIndexToOfferKey = "trailIndexToOffer";
    public const string LastTrailOfferedLevelKey = "lastTrailOfferedLevelIndex";
    public const string WrongIndexMessage = "   TRAIL INDEX IS WRONG, RETURNING NULL SPRITE...";

    public bool isTrailCustomizationActive = true;
    public List<TrailObject> trailList = new();
    public int firstTrailLevelIndex = 3;
    public int trailLevelSpacing = 5;
    public CanvasGroup? trailRewardedCanvasGroup;
    public Image? trailImage;
    public SceneObject? trailRewardedBtnLoading, trailRewardedAdIcon;
    public Button? trailRewardedBtn;
    public Button? skipTrailRewardedBtn;
    public TrailObject? currentTrail;
    public bool isTrailLevel;
    public int trailIndex;
    public TrailLevelCheckDelegate? OnTrailLevelCheckEnd;
    public int lastLevelIndex = -1;

    public void TrailLevelCheck()
    {
        int level = LevelManager.LevelCount;
        var data = PlayerData.Instance;
        // With a first level of 3 and a spacing of 5, levels 3, 8 and 13 qualify. The spacing test
        // must stay ahead of the remainder, since a spacing of 0 would divide by zero.
        bool due = isTrailCustomizationActive && level >= firstTrailLevelIndex && trailLevelSpacing > 0
            && (level - firstTrailLevelIndex) % trailLevelSpacing == 0
            && data is not null && data.CheckAnythinkToBuy(ShopType.two);
        // The null-forgiving mark on data holds because due is true only when data is not null.
        int found = due ? FindOffer(level, data!) : -1;
        if (found < 0)
        {
            currentTrail = null;
            isTrailLevel = false;
        }
        else
        {
            isTrailLevel = true;
            trailIndex = found;
            // Index and level are stored as a pair: FindOffer needs both to recognise a replay and
            // offer the same trail again. A level without an offer leaves the pair untouched.
            PlayerSettings.SetInt(TrailIndexToOfferKey, found);
            PlayerSettings.SetInt(LastTrailOfferedLevelKey, level);
            currentTrail = trailList[found];
        }
        // Raised for both outcomes and only after the fields are set, because handlers read
        // isTrailLevel and the current trail during the call.
        OnTrailLevelCheckEnd?.Invoke();
    }

    /// <summary>
    /// The next unowned trail after the stored one, or the stored one again on a replay of its level.
    /// When the stored trail has become owned, a replay steps on too; one pass over the list at most,
    /// and -1 when no trail of the list is unowned.
    /// </summary>
    private int FindOffer(int level, PlayerData data)
    {
        int count = trailList.Count;
        if (count == 0) return -1;
        int i = PlayerSettings.GetInt(TrailIndexToOfferKey, -1);
        lastLevelIndex = PlayerSettings.GetInt(LastTrailOfferedLevelKey, -1);
        // The range test comes before the ownership lookup, so a stored index past the end of a
        // shortened list is not looked up and counts as no replay.
        bool replay = lastLevelIndex == level && i >= 0 && i < count && !data.CheckBuyed(ShopType.two, i);
        if (replay) return i;
        // Stepping before testing means a stored -1 starts at 0, and the stored trail itself is
        // tried last. With four trails and 2 stored, the order is 3, 0, 1, 2.
        for (int tries = 0; tries < count; tries++)
        {
            i++;
            if (i < 0 || i >= count) i = 0;
            if (!data.CheckBuyed(ShopType.two, i)) return i;
        }
        return -1;
    }

    public bool IsTrailLevel() => isTrailLevel;

    public SceneObject? GetThisLevelTrail() => currentTrail?.trailObject;

    public SceneObject? GetRandomTrail() => trailList.Count == 0 ? null : trailList[Rand.Range(0, trailList.Count)].trailObject;

    public void EquipSpecificTrail(int index)
    {
        var player = LevelManager.currentLevel?.playerCharScript?.currentCustomizable;
        // An index outside the list passes null to EquipTrail instead of throwing.
        player?.EquipTrail(index >= 0 && index < trailList.Count ? trailList[index].trailObject : null);
    }

    public Sprite? GetTrailSprite(int index)
    {
        if (index < 0 || index >= trailList.Count)
        {
            Log.Error(index + WrongIndexMessage);
            return null;
        }
        return trailList[index].trailSprite;
    }

    // ---- The offer screen ----

    public void TrailRewardedPartOpened()
    {
        if (currentTrail is not null && trailImage is not null) trailImage.Sprite = currentTrail.trailSprite;
        if (trailRewardedCanvasGroup is { } group)
        {
            group.Alpha = 0f;
            // Skip stays locked during the fade and is released in the completion callback, so a
            // press cannot leave the screen before it is fully visible.
            if (skipTrailRewardedBtn is not null) skipTrailRewardedBtn.Interactable = false;
            float dur = TimingGameControl.Current.trailRewardedCanvasFadeInDur;
            Tween.To(() => group.Alpha, a => group.Alpha = a, 1f, dur).OnComplete(() =>
            {
                group.Alpha = 1f;
                if (skipTrailRewardedBtn is not null) skipTrailRewardedBtn.Interactable = true;
            });
        }
        CheckRewarded();
    }

    public void CheckRewarded()
    {
        bool ready = RewardedManager.Instance?.IsRewardedReady() ?? false;
        if (trailRewardedBtn is not null) trailRewardedBtn.Interactable = ready;
        trailRewardedBtnLoading?.SetActive(!ready);
        trailRewardedAdIcon?.SetActive(ready);
    }

    public void ShowTrailRewarded()
    {
        // Both buttons are locked before the ad is requested, so a second press cannot ask again
        // or skip meanwhile. OpenSkipButton unlocks skip, and CheckRewarded sets the ad button
        // again.
        if (trailRewardedBtn is not null) trailRewardedBtn.Interactable = false;
        if (skipTrailRewardedBtn is not null) skipTrailRewardedBtn.Interactable = false;
        RewardedManager.Instance?.showRewardedVideo(PlumtideRewardedAdResult.TrailReward);
    }

    public void TrailRewardedSuccess()
    {
        Skip();
        // Uses the index left by the last successful TrailLevelCheck. The trail is opened in the
        // shop and then stored as the selected one.
        ShopManager.Instance?.OpenTrail(trailIndex);
        PlayerSettings.SetInt(ShopManager.LastSelectedTrailKey, trailIndex);
    }

    public void Skip()
    {
        LevelEndManager.I?.StartLevelEnd();
        trailRewardedBtn?.SceneObject.SetActive(true);
        // Restores the ad button, which ShowTrailRewarded may have locked, so the next offer does
        // not start with a dead button.
        if (trailRewardedBtn is not null) trailRewardedBtn.Interactable = true;
    }

    public void OpenSkipButton()
    {
        if (skipTrailRewardedBtn is not null) skipTrailRewardedBtn.Interactable = true;
    }
}
