/*
 * Runs the shop overlay, reading ownership through PlayerData and keeping the chosen skin and
 * trail in PlayerSettings. OpenShop resets the page, refreshes price and buttons and fades in;
 * CloseShop fades out, and the end of that fade hides the overlay and gives input back to the main
 * canvas. A press on an owned item goes through ButtonMethod, which stores, equips and redraws. A
 * paid random buy takes the coins first, shuffles in a coroutine, records the unlock and ends in
 * the same ButtonMethod. GetCost also sets Count, which ShopRewarded reads, so the price is
 * refreshed before the reward.
 */
using System.Collections;
using System.Numerics;
using Trilane.Platform;

namespace Trilane;

/// <summary>
/// The shop overlay: a rotatable preview of the runner, the item pages, equipping owned skins and
/// trails, and the random buy that shuffles over the locked items of the shown page and unlocks one.
/// Ownership is in <see cref="PlayerData"/>, coins in the wallet, selections in stored settings.
/// </summary>
public sealed class ShopManager : Behaviour
{
    public const string LastSelectedKey = "LastSelected";
    public const string LastSelectedTrailKey = "LastSelectedTrail";
    public const string NothingToBuyMessage = "Obje yok alacak";
    public const float RandomBuyStep = 0.14f;

    public static ShopManager? Instance => SceneLookup.Find<ShopManager>();

    public Sprite?[] _typeOneSprites = [], _typeTwoSprites = [], _typeTreeSprites = [];
    /// <summary>
    /// A button's position in the skin and trail arrays is its item's index in the save data and in
    /// the stored selection, so reordering an array changes which item each button stands for.
    /// </summary>
    public ShopButton[] _typeOneObject = [], _typeTwoObject = [], _typeThreeObject = [];
    public bool secondType = true, thirdType;
    public SceneObject? ShopScene;
    public SceneObject? ShopCanvas;
    public CanvasGroup? shopCanvasGroup, mainCanvasGroup;
    public Button? buyBtn;
    public SceneObject? canBuyObj;
    public ManualRotate? manualRotate;
    public SceneObject? Page1GO, Page2GO, Page3GO;
    public float _fadeSpeed = 4f;
    public Animator? previewAnimator;
    public Text? costText;
    public float invalidBuyOperationScaleFactor = 1.1f;
    public float invalidBuyOperationAnimDuration = 0.4f;
    public Color invalidBuyOperationColor = new(1f, 0f, 0f, 1f);
    public bool isOpnen;
    public ShopType selectedShopType = ShopType.one;
    public int[] CostArr = [];
    public Tween scaleTween, colorTween;
    /// <summary>
    /// The price text's resting and enlarged scales, taken once in Start so that a pulse cut off
    /// halfway still returns to the true size.
    /// </summary>
    public Vector3 firstScale = Vector3.One, lastScale = Vector3.One;
    /// <summary>Index of the current price in <see cref="CostArr"/>; the shop's coin reward is indexed by it.</summary>
    public int Count;

    private Coroutine? _fade;

    /// <summary>True while a random buy is shuffling.</summary>
    public bool IsBuying { get; private set; }

    protected override void Start()
    {
        isOpnen = false;
        if (costText is not null)
        {
            firstScale = costText.Transform.LocalScale;
            lastScale = firstScale * invalidBuyOperationScaleFactor;
        }
        Page1GO?.SetActive(true);
        Page3GO?.SetActive(false);
        if (shopCanvasGroup is not null) shopCanvasGroup.Alpha = 0f;
        ShopCanvas?.SetActive(false);
        StartCoroutine(HidePreviewLater());
    }

    private IEnumerator HidePreviewLater()
    {
        yield return new WaitForSeconds(2f);
        // A shop opened during the two-second wait keeps its preview, because isOpnen is true by
        // then.
        if (!isOpnen) ShopScene?.SetActive(false);
    }

    protected override void Update()
    {
        if (isOpnen && Engine.Current.Input.BackPressed) CloseShop();
    }

    // ---- Opening and closing ----

    public void OpenShop()
    {
        manualRotate?.ResetRotation();
        ShopSceneManager.I?.OpenShop();
        previewAnimator?.Parameters.SetBool(ShopPreview.CanGo, false);
        LevelEndManager.I?.CloseEndObject();
        ChangeShopType(1);
        isOpnen = true;
        // Sets Count as well as the label, so it has to run before CheckRewarded below, which
        // shows the reward for that price step.
        SetCostText();
        ShopScene?.SetActive(true);
        ShopCanvas?.SetActive(true);
        // The main canvas stops taking input before the fade begins; CrossFade gives it back when
        // a fade to 0 ends.
        if (mainCanvasGroup is not null) { mainCanvasGroup.Interactable = false; mainCanvasGroup.BlocksRaycasts = false; }
        Fade(1f);
        SetButtonStatus();
        ShopRewarded.I?.CheckRewarded();
        ShopRewarded.I?.CloseCoinFeedback();
        AnalyticsManager.Shop(LevelManager.LevelCount);
    }

    public void CloseShop()
    {
        // Cleared first so that another back press does not close the shop again. The scene and
        // canvas stay active until the fade has finished, or there would be nothing to fade.
        isOpnen = false;
        manualRotate?.ResetRotation();
        UpgradeManager.I?.CheckUpgrade();
        Fade(0f);
    }

    public void ToggleShop(bool isOpen) => ShopScene?.SetActive(isOpen);

    private void Fade(float target)
    {
        // Two fades at once would both write the same alphas each frame. The new one starts from
        // the current alpha, so closing halfway through opening does not jump.
        if (_fade is not null) StopCoroutine(_fade);
        _fade = StartCoroutine(CrossFade(target));
    }

    private IEnumerator CrossFade(float target)
    {
        float start = shopCanvasGroup?.Alpha ?? 0f, t = 0f;
        while (t < 1f)
        {
            // At the default speed of 4 a fade takes about a quarter of a second. The last step
            // can carry t past 1, and the clamp below then lands the alpha exactly on the target.
            t += Time.DeltaTime * _fadeSpeed;
            float shop = start + Mathx.Clamp01(t) * (target - start);
            if (shopCanvasGroup is not null) shopCanvasGroup.Alpha = shop;
            if (mainCanvasGroup is not null) mainCanvasGroup.Alpha = 1f - shop;
            yield return new WaitForEndOfFrame();
        }
        _fade = null;
        if (target < 0.5f)
        {
            ShopScene?.SetActive(false);
            ShopCanvas?.SetActive(false);
            if (mainCanvasGroup is not null) { mainCanvasGroup.Interactable = true; mainCanvasGroup.BlocksRaycasts = true; }
        }
    }

    // ---- Pages, prices, buttons ----

    public void ChangeShopType(int pageNumber)
    {
        // Any number other than 2 or 3 means the skin page.
        var kind = pageNumber switch { 3 => ShopType.three, 2 => ShopType.two, _ => ShopType.one };
        if (kind == selectedShopType) return;
        selectedShopType = kind;
        Page1GO?.SetActive(kind == ShopType.one);
        Page2GO?.SetActive(kind == ShopType.two);
        Page3GO?.SetActive(kind == ShopType.three);
    }

    /// <summary>The random-buy price: one step per owned skin among the first nine.</summary>
    public int GetCost()
    {
        var skins = PlayerData.Instance?.data.TypeOneShopObject ?? [];
        int owned = 0;
        for (int i = 0; i < Math.Min(9, skins.Length); i++) if (skins[i]) owned++;
        // With four skins owned Count is 3 and the price is CostArr[3]; with none it is -1 and the
        // clamp picks CostArr[0]. Count keeps the unclamped value, so its readers must clamp it
        // themselves.
        Count = owned - 1;
        if (CostArr.Length == 0) return 0;
        // Out of the table's range only when the content is wrong; the validator reports that.
        return CostArr[Math.Clamp(Count, 0, CostArr.Length - 1)];
    }

    public void SetCostText()
    {
        var cost = GetCost();
        if (costText is not null) costText.Value = cost.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void BeforeGame()
    {
        var ui = UIManager.Instance;
        canBuyObj?.SetActive(ui is not null && ui.CanReduceCoin(GetCost()));
    }

    public void SetButtonStatus()
    {
        var data = PlayerData.Instance;
        if (data is null) return;
        var skins = data.data.TypeOneShopObject;
        for (int i = 0; i < skins.Length && i < _typeOneObject.Length; i++)
        {
            // Open only unlocks: an item that is not owned keeps the state it already has. Every
            // highlight is then cleared, so that only the stored selections light up below.
            if (skins[i]) _typeOneObject[i].Open();
            _typeOneObject[i].DeSelect();
        }
        for (int i = 0; i < _typeTwoObject.Length; i++)
        {
            if (data.CheckBuyed(ShopType.two, i)) _typeTwoObject[i].Open();
            _typeTwoObject[i].DeSelect();
        }
        int skin = PlayerSettings.GetInt(LastSelectedKey, 0);
        // The cast turns a negative index into a huge number, so one comparison rejects values off
        // either end.
        if ((uint)skin < (uint)_typeOneObject.Length) _typeOneObject[skin].Select();
        // A default of -1 means no trail is selected, whereas the skin falls back to the first
        // one.
        int trail = PlayerSettings.GetInt(LastSelectedTrailKey, -1);
        if (trail >= 0 && trail < _typeTwoObject.Length) _typeTwoObject[trail].Select();
    }

    /// <summary>
    /// Ownership is checked before anything is stored, so pressing a locked item changes nothing.
    /// The selection is stored before SetButtonStatus runs because that method reads the highlight
    /// back from the settings.
    /// </summary>
    public void ButtonMethod(ShopType type, int shopIndex)
    {
        var data = PlayerData.Instance;
        switch (type)
        {
            case ShopType.two:
                if (data is null || !data.CheckBuyed(ShopType.two, shopIndex)) return;
                PlayerSettings.SetInt(LastSelectedTrailKey, shopIndex);
                TrailManager.I?.EquipSpecificTrail(shopIndex);
                SetButtonStatus();
                break;
            case ShopType.one:
                if (data is null || !data.CheckBuyed(ShopType.one, shopIndex)) return;
                PlayerSettings.SetInt(LastSelectedKey, shopIndex);
                CustomizationManager.I?.ChangePreviewCustomization(ShopType.one, shopIndex);
                CustomizationManager.I?.ChangeCharCustomization(ShopType.one, shopIndex, false);
                SetButtonStatus();
                break;
        }
    }

    public void OpenTrail(int tempIndex)
    {
        if (tempIndex < 0 || tempIndex >= _typeTwoObject.Length) return;
        PlayerData.Instance?.Buy(ShopType.two, tempIndex);
    }

    public void SetSprites()
    {
        for (int i = 0; i < _typeOneObject.Length && i < _typeOneSprites.Length; i++)
            if (_typeOneObject[i].Image is { } img) img.Sprite = _typeOneSprites[i];
        if (secondType)
            for (int i = 0; i < _typeTwoObject.Length; i++)
                if (TrailManager.I?.GetTrailSprite(i) is { } sprite && _typeTwoObject[i].Image is { } img) img.Sprite = sprite;
        if (thirdType)
            for (int i = 0; i < _typeThreeObject.Length && i < _typeTreeSprites.Length; i++)
                if (_typeThreeObject[i].Image is { } img) img.Sprite = _typeTreeSprites[i];
    }

    /// <summary>
    /// Page one comes first, matching ShopTypeOneButtonsSetter, which numbers page two from the
    /// page one count: with nine buttons on page one, the first on page two has index 9 in both
    /// places.
    /// </summary>
    public void SetTypeOneObjects(IReadOnlyList<ShopButton> pageOneButtons, IReadOnlyList<ShopButton> pageTwoButtons) =>
        _typeOneObject = pageOneButtons.Concat(pageTwoButtons).ToArray();

    public Animator? GetPreviewAnimator() => previewAnimator;

    // ---- The random buy ----

    /// <summary>The random-buy button: pays and starts the shuffle, or pulses the price when the wallet is short.</summary>
    public void BuyRandomButton()
    {
        // Nothing left to unlock on the shown page: the coins stay where they are.
        if (LockedShownButtons().Count == 0) { Log.Warning(NothingToBuyMessage); return; }
        var ui = UIManager.Instance;
        // A true result means the price has been taken, so the buy must follow. A missing
        // UIManager counts as being unable to pay.
        if (ui is not null && ui.ReduceCoin(GetCost()))
        {
            // The button stays off until RandomBuy turns it back on, so it cannot charge a second
            // time during the shuffle.
            if (buyBtn is not null) buyBtn.Interactable = false;
            ShopRewarded.I?.CloseAll();
            StartCoroutine(RandomBuy());
            return;
        }
        // A short wallet has already bumped the coin display.
        PulsePrice();
    }

    /// <summary>
    /// Starts the shuffle without taking any coins; payment happens only in BuyRandomButton.
    /// </summary>
    public void BuyRandom() => StartCoroutine(RandomBuy());

    public void BuyRandomInspector() => BuyRandom();

    private void PulsePrice()
    {
        if (costText is not { } text) return;
        // Tweens left from an earlier pulse are killed first, or they would pull the text against
        // the new ones.
        if (scaleTween.IsActive) scaleTween.Kill();
        if (colorTween.IsActive) colorTween.Kill();
        float half = invalidBuyOperationAnimDuration / 2f;
        var back = firstScale;
        // Each pulse has two legs, 0.2 seconds out and 0.2 back at the default duration. The
        // return leg goes into the same field, so a later pulse can kill whichever leg is running.
        scaleTween = text.Transform.TweenScale(lastScale, half).OnComplete(() => scaleTween = text.Transform.TweenScale(back, half));
        colorTween = text.TweenColor(invalidBuyOperationColor, half).OnComplete(() => colorTween = text.TweenColor(Color.White, half));
    }

    /// <summary>The shown page's buttons that are still locked, in scene order.</summary>
    private List<ShopButton> LockedShownButtons()
    {
        var list = new List<ShopButton>();
        // The pattern also passes over tagged objects that have no ShopButton component.
        foreach (var obj in Engine.Current.Scenes.FindAllWithTag(ShopButton.ButtonTag))
            if (obj.GetComponent<ShopButton>() is { IsOpen: false } b) list.Add(b);
        return list;
    }

    private IEnumerator RandomBuy()
    {
        IsBuying = true;
        var buttons = LockedShownButtons();
        if (buttons.Count == 0)
        {
            Log.Warning(NothingToBuyMessage);
            IsBuying = false;
            yield break;
        }
        // The shuffle sets only the order in which the buttons flash; the winner is drawn
        // separately afterwards. Five locked buttons take about 0.7 seconds, one RandomBuyStep
        // each.
        PlayerData.Suffle(buttons);
        foreach (var b in buttons)
        {
            b.Animator?.SetTrigger(ShopButton.RandomBuyTrigger);
            yield return new WaitForSeconds(RandomBuyStep);
        }
        var chosen = buttons[Rand.Range(0, buttons.Count)];
        chosen.Open();
        // Has to come before ButtonMethod, which equips only what CheckBuyed confirms, and before
        // SetCostText, which counts the owned skins.
        PlayerData.Instance?.Buy(chosen.Type, chosen.Index);

        if (previewAnimator is not null)
        {
            previewAnimator.SetTrigger(ShopPreview.NewSkin);
            ObjectPooler.SpawnFromPool(ObjectType.BuyNewSkinParticle, previewAnimator.Transform.Position, Quaternion.Identity);
        }
        if (buyBtn is not null) buyBtn.Interactable = true;
        ButtonMethod(chosen.Type, chosen.Index);
        // A newly bought skin raises Count here, and CheckRewarded then shows the amount for the
        // new step. A bought trail leaves the price as it was.
        SetCostText();
        ShopRewarded.I?.CheckRewarded();
        IsBuying = false;
    }
}
