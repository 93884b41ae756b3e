using Trilane.Platform;

namespace Trilane;

/// <summary>Placeholder until reward routing exists: the shop's rewarded-coins button, shown waiting for an ad.</summary>
public sealed class ShopRewarded : Singleton<ShopRewarded>
{
    public Button? RewardedButton;
    public SceneObject? LoadingPage1, AdIconPage1, Coin;

    public void CheckRewarded() => CloseAll();

    public void CloseAll()
    {
        if (RewardedButton is not null) RewardedButton.Interactable = false;
        LoadingPage1?.SetActive(true);
        AdIconPage1?.SetActive(false);
    }

    public void CloseCoinFeedback() => Coin?.SetActive(false);
}
