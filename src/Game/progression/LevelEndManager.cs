using System.Collections;
using System.Globalization;
using Trilane.Platform;

namespace Trilane;

/// <summary>
/// The level end after a win: the ordinary panel (coins and multiplier), then the skin offer. The offered
/// skin is revealed a quarter per won level; when the bar is full it can be taken through a rewarded ad.
/// The offer follows the skin catalogue's offer order and lives across levels in stored settings.
/// </summary>
public sealed class LevelEndManager : Singleton<LevelEndManager>
{
    public const string CurrentSkinOfferKey = "currentSkinOffer";
    public const string SkinOfferCountKey = "SkinOfferCount";
    /// <summary>Stored as the offer position once the offer order is used up.</summary>
    public const int OrderExhausted = 999;
    public const string SkinUnlockParameter = "SkinUnlock";
    /// <summary>How many order entries one choice looks at, at most.</summary>
    public const int MaxWalk = 31;
    public const float RevealDelay = 1.7f;

    public SceneObject? _normalLevelEndUI;
    public SceneObject? _skinOfferUI;
    public Image? _skinOfferFill;
    public Button? _skinRewardedBTN;
    public Button? _skinNormalBTN, _skinNormalBTN2;
    public SceneObject? _rewardedLoading, _rewardedAdIcon;
    public Button? _normalBTN, _normalRewardedBTN;
    public SceneObject? _skinNextGO;
    public SceneObject? _skinRewardedNextGO;
    /// <summary>Shown over the shop preview when a skin is revealed at the level end.</summary>
    public SceneObject? _shopSceneSkipEndObject;
    public Text? _skinProgressText;
    public UiAnimator? _skinUIAnim;
    /// <summary>Where the preview camera's skin picture is shown.</summary>
    public RawImage? _skinPreview;
    public int currentSkinOffer = -1;
    public int thisLevelOffer = -1;

    /// <summary>The progress the bar shows now (0 to 1).</summary>
    public float ShownProgress { get; private set; }
    /// <summary>This level end's coins have been claimed (normally or through the ad); it is claimed once.</summary>
    public bool IsClaimed { get; private set; }
    /// <summary>The skin panel is up and its bar has filled: a way on is showing.</summary>
    public bool CanLeaveOffer => _skinOfferUI is { ActiveInHierarchy: true }
        && (_skinNextGO is { ActiveSelf: true } || _skinRewardedNextGO is { ActiveSelf: true });

    protected override void Start()
    {
        currentSkinOffer = PlayerSettings.GetInt(CurrentSkinOfferKey, -1);
        if (_skinPreview is not null) _skinPreview.Texture = ShopSceneManager.I?._skinRenderTexture;
    }

    private static GameManager? Game => Singleton<GameManager>.I;

    public void StartLevelEnd()
    {
        IsClaimed = false;
        _shopSceneSkipEndObject?.SetActive(false);
        UIManager.Instance?.CloseAll();
        OpenNormalEnd();
        Game?.WinGame();
    }

    public void OpenNormalEnd()
    {
        _normalLevelEndUI?.SetActive(true);
        _skinOfferUI?.SetActive(false);
    }

    public void CloseAll()
    {
        _normalLevelEndUI?.SetActive(false);
        _skinOfferUI?.SetActive(false);
    }

    /// <summary>The ordinary panel's normal claim: the level's coins, then the skin progress.</summary>
    public void OpenSkinUI() => OpenSkin(rewarded: false);

    /// <summary>The multiplied claim once its ad granted it: the multiplied coins, then the skin progress.</summary>
    public void OpenSkinWithRewarded() => OpenSkin(rewarded: true);

    private void OpenSkin(bool rewarded)
    {
        if (IsClaimed)
        {
            Log.Warning("The level end was already claimed");
            return;
        }
        IsClaimed = true;
        var data = PlayerData.Instance;
        if (currentSkinOffer != -1 && data is not null && !data.CheckBuyed(ShopType.one, currentSkinOffer))
            CustomizationManager.I?.ChangePreviewCustomization(ShopType.one, currentSkinOffer);
        else if (!CanSetSkin())
        {
            // Nothing left to offer: the level's coins are still paid before leaving.
            Pay(rewarded);
            Game?.WinToBeforeFunction();
            return;
        }
        if (!rewarded && Container(currentSkinOffer) is { } offered) SetSkinMaskHeight(offered.customizationMaskHeight);
        ShopManager.Instance?.previewAnimator?.SetBool(ShopPreview.CanGo, true);
        ShopManager.Instance?.ShopScene?.SetActive(true);
        ShopSceneManager.I?.OpenSkinScene();
        if (_normalBTN is not null) _normalBTN.Interactable = false;
        if (_normalRewardedBTN is not null) _normalRewardedBTN.Interactable = false;
        _reveal = StartCoroutine(OpenSkinIE(rewarded));
    }

    private Coroutine? _reveal;

    private static void Pay(bool rewarded)
    {
        if (rewarded) Game?.AddThisLevelRewardedCoin();
        else Game?.AddThisLevelNormalCoin();
    }

    private static CustomizationContainer? Container(int index) =>
        CustomizationManager.I is { } c && (uint)index < (uint)c.containers.Count ? c.containers[index] : null;

    private IEnumerator OpenSkinIE(bool rewarded)
    {
        Pay(rewarded);
        _skinNextGO?.SetActive(false);
        _skinRewardedNextGO?.SetActive(false);
        yield return new WaitForSeconds(RevealDelay);
        if (_skinNormalBTN is not null) _skinNormalBTN.Interactable = true;
        if (_skinNormalBTN2 is not null) _skinNormalBTN2.Interactable = true;
        _normalLevelEndUI?.SetActive(false);
        _skinOfferUI?.SetActive(true);
        CheckSkinRewarded();
        yield return SkinWork(FillStart(LevelManager.LevelCount));
    }

    /// <summary>Where the bar starts after a win, by the level count (already past the won level): a quarter per level, four to a skin.</summary>
    public static float FillStart(int levelCount) => (((levelCount - 1) % 4 + 4) % 4) * 0.25f;

    private IEnumerator SkinWork(float from)
    {
        float to = from + 0.25f;
        ShowProgress(from);
        BGManager.I?.GoSkin();
        yield return new WaitForSeconds(1f);
        CameraManager.isOverridingRot = true;
        for (float t = 0f; t < 1f;)
        {
            t += Time.DeltaTime;
            ShowProgress(from + Math.Clamp(t, 0f, 1f) * (to - from));
            yield return WaitForEndOfFrame.Instance;
        }
        ShowProgress(to);
        bool full = from == 0.75f;
        _skinNextGO?.SetActive(!full);
        _skinRewardedNextGO?.SetActive(full);
        if (!full) yield break;
        _skinUIAnim?.SetTrigger(SkinUnlockParameter);
        thisLevelOffer = currentSkinOffer;
        currentSkinOffer = -1;
        PlayerSettings.SetInt(CurrentSkinOfferKey, -1);
        _shopSceneSkipEndObject?.SetActive(true);
        ShopManager.Instance?.previewAnimator?.SetBool(ShopPreview.CanGo, true);
    }

    private void ShowProgress(float v)
    {
        ShownProgress = v;
        if (_skinProgressText is not null) _skinProgressText.Value = ((int)(v * 100f)).ToString(CultureInfo.InvariantCulture) + "%";
        if (_skinOfferFill is not null) _skinOfferFill.FillAmount = 1f - v;
    }

    /// <summary>Chooses the next skin to offer along the offer order, then among the unowned at random; false when none is left.</summary>
    public bool CanSetSkin()
    {
        var data = PlayerData.Instance;
        if (data is null) return false;
        var order = CustomizationManager.I?.OfferOrder ?? [];
        int i = PlayerSettings.GetInt(SkinOfferCountKey, -1) + 1;
        PlayerSettings.SetInt(SkinOfferCountKey, i);
        int choice = -1;
        if (i >= order.Length || i < 0)
        {
            choice = data.GetRandomSkin();
            if (choice < 0) return false;
        }
        else
        {
            bool wrapped = false;
            for (int walked = 0; walked < MaxWalk && choice < 0; walked++)
            {
                if (i >= order.Length)
                {
                    if (wrapped)
                    {
                        PlayerSettings.SetInt(SkinOfferCountKey, OrderExhausted);
                        currentSkinOffer = -1;
                        return false;
                    }
                    wrapped = true;
                    i = 0;
                    PlayerSettings.SetInt(SkinOfferCountKey, 0);
                }
                if (!data.CheckBuyed(ShopType.one, order[i])) { choice = order[i]; break; }
                i++;
                PlayerSettings.SetInt(SkinOfferCountKey, i);
            }
            if (choice < 0) return false;
        }
        currentSkinOffer = choice;
        PlayerSettings.SetInt(CurrentSkinOfferKey, choice);
        thisLevelOffer = choice;
        CustomizationManager.I?.ChangePreviewCustomization(ShopType.one, choice);
        return true;
    }

    public void SetSkinMaskHeight(float newHeight)
    {
        if (_skinOfferFill?.RectTransform is { } rt) rt.SizeDelta = rt.SizeDelta with { Y = newHeight };
    }

    public void CheckSkinRewarded()
    {
        bool ready = RewardedManager.Instance?.isRewardedVideoAvailable ?? false;
        if (_skinRewardedBTN is not null) _skinRewardedBTN.Interactable = ready;
        _rewardedLoading?.SetActive(!ready);
        _rewardedAdIcon?.SetActive(ready);
    }

    /// <summary>Take the skin through an ad; the ways out wait for its answer, so the level end is left once.</summary>
    public void SkinRewardedBTN()
    {
        if (_skinRewardedBTN is not null) _skinRewardedBTN.Interactable = false;
        if (_skinNormalBTN is not null) _skinNormalBTN.Interactable = false;
        if (_skinNormalBTN2 is not null) _skinNormalBTN2.Interactable = false;
        RewardedManager.Instance?.showRewardedVideo(PlumtideRewardedAdResult.SkinRewarded);
    }

    /// <summary>A skin ad that failed: the ways out come back.</summary>
    public void OpenSkinNormalButtons()
    {
        if (_skinOfferUI is not { ActiveInHierarchy: true }) return;
        if (_skinNormalBTN is not null) _skinNormalBTN.Interactable = true;
        if (_skinNormalBTN2 is not null) _skinNormalBTN2.Interactable = true;
    }

    public void SkinRewardWithWinToBefore()
    {
        var data = PlayerData.Instance;
        if (data is not null && (uint)thisLevelOffer < (uint)data.data.TypeOneShopObject.Length)
        {
            data.Buy(ShopType.one, thisLevelOffer);
            PlayerSettings.SetInt(ShopManager.LastSelectedKey, thisLevelOffer);
        }
        else Log.Warning($"No skin to grant (offer {thisLevelOffer})");
        Game?.WinToBeforeFunction();
    }

    /// <summary>The continue buttons of the skin panel: on to the next level.</summary>
    public void ContinueButton() => Game?.WinToBeforeFunction();

    public void CloseEndObject() => _shopSceneSkipEndObject?.SetActive(false);

    public void EndLevelEnd()
    {
        // Leaving the level end (a replay pressed during the reveal, say) ends the reveal: it must not
        // open its panel or hold the camera's turn over the next level.
        StopCoroutine(_reveal);
        _reveal = null;
        if (_skinRewardedBTN is not null) _skinRewardedBTN.Interactable = false;
        if (_skinNormalBTN is not null) _skinNormalBTN.Interactable = false;
        if (_skinNormalBTN2 is not null) _skinNormalBTN2.Interactable = false;
    }
}
