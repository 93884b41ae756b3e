using Trilane.Platform;

namespace Trilane;

/// <summary>The win screen's multiplier offer: draws one of the multipliers when a rewarded ad is ready, and drives the two claims.</summary>
public sealed class WinMultiSetter : Singleton<WinMultiSetter>
{
    public SceneObject[] ucbesgörsel = [];
    public int[] degerler = [2, 3, 5];
    public Button? rewardedButton;
    public Button? normalButton;
    public SceneObject? winLoading;
    public SceneObject? winAdIcon;

    public void SetWinCarpan()
    {
        if (normalButton is not null) normalButton.Interactable = true;
        foreach (var v in ucbesgörsel) v.SetActive(false);
        if (!CheckRewarded() || degerler.Length == 0) return;
        int i = Rand.Range(0, Math.Min(degerler.Length, Math.Max(1, ucbesgörsel.Length)));
        if (i < ucbesgörsel.Length) ucbesgörsel[i].SetActive(true);
        if (Singleton<GameManager>.I is { } gm) gm.multi = degerler[i];
    }

    /// <summary>The rewarded button's state by the ad's availability, without a draw; true when an ad is ready.</summary>
    public bool CheckRewarded()
    {
        bool ready = RewardedManager.Instance?.isRewardedVideoAvailable ?? false;
        if (rewardedButton is not null) rewardedButton.Interactable = ready;
        winLoading?.SetActive(!ready);
        winAdIcon?.SetActive(ready);
        return ready;
    }

    /// <summary>The multiplied claim: both claims wait while the ad runs; it pays only when the ad grants it.</summary>
    public void WinRewardedBTN()
    {
        if (rewardedButton is not null) rewardedButton.Interactable = false;
        if (normalButton is not null) normalButton.Interactable = false;
        RewardedManager.Instance?.showRewardedVideo(PlumtideRewardedAdResult.TripleReward);
    }

    public void OpenNormalButton()
    {
        if (normalButton is not null) normalButton.Interactable = true;
    }

    /// <summary>The win screen is left: neither claim can be pressed again.</summary>
    public void CloseAll()
    {
        if (rewardedButton is not null) rewardedButton.Interactable = false;
        if (normalButton is not null) normalButton.Interactable = false;
    }
}
