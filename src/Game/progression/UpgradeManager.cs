/*
 * Runs two upgrade tracks, one for the coin multiplier and one for the level end, each held as an
 * index into its own list of steps. LoadUpgrades comes first: it reads and clamps both indexes,
 * which the other methods use to index the lists directly. CheckUpgrade then sets each button's
 * look and a flag saying whether its next press requests an ad. A press follows that flag, or else
 * tries to pay, and a purchase moves the index, stores it and refreshes texts, effects and
 * buttons. The free variants reach the same purchase steps without taking coins.
 */
using System.Globalization;
using System.Numerics;
using Trilane.Platform;

namespace Trilane;

/// <summary>One step of the coin-multiplier track.</summary>
public sealed class GemUpgrade
{
    /// <summary>Coins to go from this step to the next.</summary>
    public int cost = 10;
    /// <summary>The multiplier on a level's coins while at this step.</summary>
    public float gemMultiplier = 1f;
}

/// <summary>One step of the level-end track.</summary>
public sealed class LevelEndUpgrade
{
    /// <summary>
    /// Price of leaving this step for the next, so the cost on the last step is not charged.
    /// </summary>
    public int cost = 10;
    public int levelEndSegmentCount = 1;
}

/// <summary>
/// The two upgrade tracks of the before-game screen, bought step by step with coins; a step the wallet
/// cannot pay turns its button into an ad button when a rewarded ad is ready. Positions live in stored settings.
/// </summary>
public sealed class UpgradeManager : Singleton<UpgradeManager>
{
    public const string GemIndexKey = "gemUpgradeIndex";
    public const string LevelEndIndexKey = "levelEndUpgradeIndex";
    public const string MaxText = "MAX";
    public const string PurchaseAnimation = "SpeedUp";
    public const string RunnerAnimation = "UpgradeSpeed";

    public float invalidUpgradeTextScaleMultiplier = 1.1f;
    public float invalidUpgradeAnimDuration = 0.5f;
    public Color invalidUpgradeOperationColor = new(1f, 0f, 0f, 1f);
    public Button? levelEndUpgradeButton, gemUpgradeButton;
    public Text? levelEndUpgradeCurrentLevelText, gemUpgradeCurrentLevelText;
    public Text? levelEndUpgradeNextLevelCostText, gemUpgradeNextLevelCostText;
    public List<LevelEndUpgrade> levelEndUpgrades = new();
    public List<GemUpgrade> gemUpgrades = new();
    public UiAnimator? levelEndUpgradeButtonAnimator, gemUpgradeButtonAnimator;
    public SceneObject? levelEndUpgradeAdObj, gemUpgradeAdObj;
    public SceneObject? levelEndUpgradeLoadingObj, gemUpgradeLoadingObj;
    public SceneObject? levelEndBumpObject, gemBumpObject;
    public int levelEndUpgrade, gemUpgrade;
    public Vector3 levelEndFirstScale = Vector3.One, levelEndLastScale = Vector3.One, gemFirstScale = Vector3.One, gemLastScale = Vector3.One;
    public Tween levelEndScaleTween, levelEndColorTween, gemScaleTween, gemColorTween;
    public bool levelEndRewarded, GemRewarded;

    /// <summary>
    /// Records the price texts' resting scales and the enlarged ones used by Pulse. They are taken
    /// once, before any pulse, so a pulse returns to the laid-out size and not to a half-animated
    /// one.
    /// </summary>
    protected override void Start()
    {
        if (levelEndUpgradeNextLevelCostText is not null)
        {
            levelEndFirstScale = levelEndUpgradeNextLevelCostText.Transform.LocalScale;
            levelEndLastScale = levelEndFirstScale * invalidUpgradeTextScaleMultiplier;
        }
        if (gemUpgradeNextLevelCostText is not null)
        {
            gemFirstScale = gemUpgradeNextLevelCostText.Transform.LocalScale;
            gemLastScale = gemFirstScale * invalidUpgradeTextScaleMultiplier;
        }
    }

    /// <summary>
    /// An empty list gives -1, so an index of 0 already counts as being at the maximum and no step
    /// is looked up.
    /// </summary>
    private int GemMax => gemUpgrades.Count - 1;
    private int LevelEndMax => levelEndUpgrades.Count - 1;
    public bool IsGemAtMax => gemUpgrade >= GemMax;
    public bool IsLevelEndAtMax => levelEndUpgrade >= LevelEndMax;

    public void LoadUpgrades()
    {
        // A stored position past the end of a shorter track is read as its last step.
        gemUpgrade = Math.Clamp(PlayerSettings.GetInt(GemIndexKey, 0), 0, Math.Max(0, GemMax));
        // The inner Math.Max keeps the upper bound at 0 for an empty list, since Math.Clamp throws
        // when the maximum is below the minimum.
        levelEndUpgrade = Math.Clamp(PlayerSettings.GetInt(LevelEndIndexKey, 0), 0, Math.Max(0, LevelEndMax));
        UpdateUI();
        ApplyUpgrades();
    }

    public void ApplyUpgrades()
    {
        // Only the gem track is copied into the shared tuning here; the button check that follows
        // covers both tracks.
        if (gemUpgrades.Count > 0 && TimingGameControl.I is { } tuning) tuning.gemMultiplier = gemUpgrades[gemUpgrade].gemMultiplier;
        CheckUpgrade();
    }

    private static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);

    public void UpdateUI()
    {
        if (levelEndUpgrades.Count > 0)
        {
            bool max = IsLevelEndAtMax;
            levelEndUpgradeNextLevelCostText?.SceneObject.SetActive(!max);
            // The number shown is the index itself, so the first step reads "Level: 0" and the
            // last one reads MAX.
            if (levelEndUpgradeCurrentLevelText is not null) levelEndUpgradeCurrentLevelText.Value = "Level: " + (max ? MaxText : Num(levelEndUpgrade));
            if (!max && levelEndUpgradeNextLevelCostText is not null) levelEndUpgradeNextLevelCostText.Value = Num(levelEndUpgrades[levelEndUpgrade].cost);
        }
        if (gemUpgrades.Count > 0)
        {
            bool max = IsGemAtMax;
            gemUpgradeNextLevelCostText?.SceneObject.SetActive(!max);
            // At the last step there is no next price, so the text is hidden above and its old
            // value is left alone.
            if (!max && gemUpgradeNextLevelCostText is not null) gemUpgradeNextLevelCostText.Value = Num(gemUpgrades[gemUpgrade].cost);
            if (gemUpgradeCurrentLevelText is not null)
                gemUpgradeCurrentLevelText.Value = gemUpgrades[gemUpgrade].gemMultiplier.ToString("F2", CultureInfo.InvariantCulture);
        }
    }

    public void CheckUpgrade()
    {
        // Both flags are cleared first because a track with an empty list skips Refresh and would
        // otherwise keep an old value.
        levelEndRewarded = false;
        GemRewarded = false;
        // Read once so that both tracks are judged against the same ad state.
        bool ad = RewardedManager.Instance?.isRewardedVideoAvailable ?? false;
        if (levelEndUpgrades.Count > 0)
            levelEndRewarded = Refresh(IsLevelEndAtMax, levelEndUpgrades[levelEndUpgrade].cost, ad,
                levelEndUpgradeButton, levelEndUpgradeNextLevelCostText, levelEndBumpObject, levelEndUpgradeAdObj, levelEndUpgradeLoadingObj);
        if (gemUpgrades.Count > 0)
            GemRewarded = Refresh(IsGemAtMax, gemUpgrades[gemUpgrade].cost, ad,
                gemUpgradeButton, gemUpgradeNextLevelCostText, gemBumpObject, gemUpgradeAdObj, gemUpgradeLoadingObj);
    }

    /// <summary>One track's button against the wallet; true when its next press asks for an ad.</summary>
    private static bool Refresh(bool atMax, int cost, bool ad, Button? button, Text? price, SceneObject? bump, SceneObject? adIcon, SceneObject? loading)
    {
        if (atMax)
        {
            bump?.SetActive(false);
            adIcon?.SetActive(false);
            loading?.SetActive(false);
            if (button is not null) button.Interactable = false;
            return false;
        }
        // Below the maximum the button always takes presses (it may have waited for an ad).
        if (button is not null) button.Interactable = true;
        // A missing UIManager counts as unable to pay.
        bool affordable = UIManager.Instance?.CanReduceCoin(cost) ?? false;
        bump?.SetActive(affordable);
        price?.SceneObject.SetActive(affordable);
        // Exactly one state shows below the maximum. With a cost of 10 and enough coins, the price
        // and bump appear; short of coins, the ad icon appears if an ad is ready, otherwise the
        // loading mark.
        adIcon?.SetActive(!affordable && ad);
        loading?.SetActive(!affordable && !ad);
        // When no ad is ready the result is false although the button stays pressable, so a press
        // then goes to the payment attempt and ends in the pulse.
        return !affordable && ad;
    }

    // ---- The gem track ----

    public void GemUpgradeToNext()
    {
        // The flag comes from the last CheckUpgrade, not from the wallet at this moment, so that
        // check must be repeated after coins or ad availability change.
        if (GemRewarded)
        {
            AskForAd(PlumtideRewardedAdResult.MoreGemsUp);
            return;
        }
        if (gemUpgrades.Count == 0 || IsGemAtMax)
        {
            MaxBump(gemUpgradeCurrentLevelText);
            return;
        }
        // The cost is read before GemPurchase raises the index, so the step being left sets the
        // price. Comparing with true makes a missing UIManager count as a failed payment.
        if (UIManager.Instance?.ReduceCoin(gemUpgrades[gemUpgrade].cost) == true) GemPurchase();
        else Pulse(gemUpgradeNextLevelCostText, gemFirstScale, gemLastScale, ref gemScaleTween, ref gemColorTween);
    }

    private void GemPurchase()
    {
        // Guards the free path, which arrives without a maximum check: at the last step the index
        // stays put, though the effect still plays.
        if (!IsGemAtMax)
        {
            gemUpgrade++;
            PlayerSettings.SetInt(GemIndexKey, gemUpgrade);
        }
        // The texts need the raised index, and ApplyUpgrades runs last so that the new multiplier
        // takes hold and the buttons are judged against the next step's cost.
        UpdateUI();
        PurchaseEffect(ObjectType.CharUpgradeGemParticle, gemUpgradeButtonAnimator);
        ApplyUpgrades();
    }

    public void UpgradeGemFree()
    {
        // Takes no coins; the purchase step itself handles being at the maximum.
        GemPurchase();
        CheckUpgrade();
    }

    // ---- The level-end track ----

    public void LevelEndUpgradeToNext()
    {
        // Same order of decisions as the gem track: ad first, then payment, with the bump left for
        // a finished or empty track.
        if (levelEndRewarded)
        {
            AskForAd(PlumtideRewardedAdResult.PowerUp);
            return;
        }
        if (levelEndUpgrades.Count > 0 && !IsLevelEndAtMax)
        {
            // ReduceCoin both tests and takes the payment, so Name1 runs only once the coins are
            // gone, and Name2 only signals the shortfall.
            if (UIManager.Instance?.ReduceCoin(levelEndUpgrades[levelEndUpgrade].cost) == true) Name1();
            else Name2();
            return;
        }
        MaxBump(levelEndUpgradeCurrentLevelText);
    }

    /// <summary>The level-end purchase, paid or free.</summary>
    public void Name1()
    {
        // Also reached by the free upgrade, so the limit is checked again here before the index
        // moves and is stored.
        if (!IsLevelEndAtMax)
        {
            levelEndUpgrade++;
            PlayerSettings.SetInt(LevelEndIndexKey, levelEndUpgrade);
        }
        UpdateUI();
        PurchaseEffect(ObjectType.CharUpgradeLevelEndParticle, levelEndUpgradeButtonAnimator);
        ApplyUpgrades();
    }

    /// <summary>The level-end short-of-coins pulse.</summary>
    public void Name2() => Pulse(levelEndUpgradeNextLevelCostText, levelEndFirstScale, levelEndLastScale, ref levelEndScaleTween, ref levelEndColorTween);

    public void UpgradeLevelEndFree()
    {
        Name1();
        CheckUpgrade();
    }

    public void ResetUpgrades()
    {
        // Only the stored positions go back to 0. The indexes in memory and the texts keep their
        // values until LoadUpgrades reads the settings again.
        PlayerSettings.SetInt(GemIndexKey, 0);
        PlayerSettings.SetInt(LevelEndIndexKey, 0);
    }

    // ---- Shared ----

    private void AskForAd(PlumtideRewardedAdResult kind)
    {
        // Both tracks are locked, not just the pressed one, so that a second request cannot start
        // while this one is pending. Refresh unlocks each button that is below its maximum.
        if (levelEndUpgradeButton is not null) levelEndUpgradeButton.Interactable = false;
        if (gemUpgradeButton is not null) gemUpgradeButton.Interactable = false;
        RewardedManager.Instance?.showRewardedVideo(kind);
    }

    public void KesinBu()
    {
        // The state is looked up first, so a runner whose animator lacks it is left in its current
        // animation.
        if (LevelManager.currentLevel?.playerCharScript?.ragdollController?.TargetAnimator is { } animator && animator.HasState(RunnerAnimation))
            animator.CrossFadeInFixedTime(RunnerAnimation, 0.15f);
    }

    private void PurchaseEffect(ObjectType effect, UiAnimator? buttonAnimator)
    {
        KesinBu();
        if (LevelManager.currentLevel?.playerCharScript is { } body)
        {
            // The effect is placed at the rigidbody's transform when there is one, else at the
            // body's own, and that same transform is passed as its anchor.
            var anchor = body.charControllerRb?.Transform ?? body.Transform;
            ObjectPooler.SpawnFromPool(effect, anchor.Position, anchor.Rotation, anchor);
        }
        buttonAnimator?.SetTrigger(PurchaseAnimation);
    }

    private static void MaxBump(Text? text)
    {
        if (text is null) return;
        var t = text.Transform;
        // Grows to 1.1 and returns to a fixed scale of 1, each over 0.3 seconds. The text may be
        // destroyed while the first tween runs, hence the check before starting the second.
        t.TweenScale(1.1f, 0.3f).OnComplete(() => { if (t.IsAlive()) t.TweenScale(1f, 0.3f); });
    }

    private void Pulse(Text? price, Vector3 first, Vector3 last, ref Tween scale, ref Tween color)
    {
        if (price is null) return;
        // Running tweens are stopped first, so repeated presses do not leave two of them driving
        // the same scale or colour.
        if (scale.IsActive) scale.Kill();
        if (color.IsActive) color.Kill();
        // The duration covers both directions: the default 0.5 gives 0.25 seconds out and 0.25
        // back.
        float half = invalidUpgradeAnimDuration / 2f;
        var t = price.Transform;
        scale = t.TweenScale(last, half).OnComplete(() => { if (t.IsAlive()) t.TweenScale(first, half); });
        // The way back ends at white, not at the colour the text had before, so a price text laid
        // out in another colour would turn white after a pulse.
        color = price.TweenColor(invalidUpgradeOperationColor, half).OnComplete(() => { if (price.IsAlive()) price.TweenColor(Color.White, half); });
    }
}
