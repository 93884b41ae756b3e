using System.Collections;
using System.Globalization;
using Trilane.Platform;

namespace Trilane;

/// <summary>
/// The shop's rewarded-coins button: shows the amount the next ad pays (by the shop's price step), waits
/// for an ad to be ready, and pays the coins once the ad grants them.
/// </summary>
public sealed class ShopRewarded : Singleton<ShopRewarded>
{
    public Button? RewardedButton;
    public SceneObject? LoadingPage1, AdIconPage1;
    public bool isPageTwoRewarded;
    public SceneObject? LoadingPage2, AdIconPage2;
    public SceneObject? Coin;
    /// <summary>Coins given, indexed by the shop's price step.</summary>
    public int[] RewardedAmounts = [];
    public Text? rewardText;
    /// <summary>Developer trigger: pays the reward once as if an ad had been watched.</summary>
    public bool Dooo;

    private Coroutine? _feedback;

    /// <summary>The coins the button pays now.</summary>
    public int CurrentAmount
    {
        get
        {
            if (RewardedAmounts.Length == 0) return 0;
            int count = ShopManager.Instance?.Count ?? 0;
            // Out of the table only when the content is wrong; the nearest step is paid.
            return RewardedAmounts[Math.Clamp(count, 0, RewardedAmounts.Length - 1)];
        }
    }

    protected override void Update()
    {
        if (!Dooo) return;
        Dooo = false;
        DoneRewarded();
    }

    public void CheckRewarded()
    {
        if (rewardText is not null) rewardText.Value = "+" + CurrentAmount.ToString(CultureInfo.InvariantCulture);
        bool ready = RewardedManager.Instance?.isRewardedVideoAvailable ?? false;
        if (RewardedButton is not null) RewardedButton.Interactable = ready;
        ShowMarkers(loading: !ready);
    }

    /// <summary>The button's click: wait for the ad that pays the coins.</summary>
    public void ShopRewardedBTN()
    {
        if (RewardedButton is not null) RewardedButton.Interactable = false;
        LoadingPage1?.SetActive(true);
        AdIconPage1?.SetActive(false);
        RewardedManager.Instance?.showRewardedVideo(PlumtideRewardedAdResult.CollectMoney);
    }

    public void DoneRewarded()
    {
        StopCoroutine(_feedback);
        if (SceneObject.ActiveInHierarchy) _feedback = StartCoroutine(CoinFeedback());
        UIManager.Instance?.AddCoin(CurrentAmount);
        CheckRewarded();
    }

    private IEnumerator CoinFeedback()
    {
        yield return new WaitForSeconds(1f);
        _feedback = null;
        if (Coin is null) yield break;
        Coin.SetActive(false);
        Coin.SetActive(true);
    }

    /// <summary>While a random buy runs the button waits.</summary>
    public void CloseAll()
    {
        if (RewardedButton is not null) RewardedButton.Interactable = false;
        ShowMarkers(loading: true);
    }

    private void ShowMarkers(bool loading)
    {
        LoadingPage1?.SetActive(loading);
        AdIconPage1?.SetActive(!loading);
        if (!isPageTwoRewarded) return;
        LoadingPage2?.SetActive(loading);
        AdIconPage2?.SetActive(!loading);
    }

    public void CloseCoinFeedback() => Coin?.SetActive(false);
}
