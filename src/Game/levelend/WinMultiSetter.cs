using Trilane.Platform;

namespace Trilane;

/// <summary>The win screen's multiplier offer: draws one of the multipliers when a rewarded ad is ready.</summary>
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
        bool ready = RewardedManager.Instance?.isRewardedVideoAvailable ?? false;
        if (rewardedButton is not null) rewardedButton.Interactable = ready;
        winLoading?.SetActive(!ready);
        winAdIcon?.SetActive(ready);
        if (!ready || degerler.Length == 0) return;
        int i = Rand.Range(0, Math.Min(degerler.Length, Math.Max(1, ucbesgörsel.Length)));
        if (i < ucbesgörsel.Length) ucbesgörsel[i].SetActive(true);
        if (Singleton<GameManager>.I is { } gm) gm.multi = degerler[i];
    }

    public void CloseAll()
    {
        foreach (var v in ucbesgörsel) v.SetActive(false);
    }
}
