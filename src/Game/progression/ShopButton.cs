/*
 * Shows one shop item's lock and highlight state and passes a press to ShopManager, which checks
 * ownership and calls back Open, Select or DeSelect.
 */
using Trilane.Platform;

namespace Trilane;

/// <summary>One item button of the shop: picture, locks, the equipped highlight, and its item.</summary>
public sealed class ShopButton : Behaviour
{
    public const string ButtonTag = "ShopButton";
    public const string RandomBuyTrigger = "RandomBuy";

    public Image? Image;
    public SceneObject? Selected;
    public SceneObject? LockImage;
    public SceneObject? BackLockIMG;
    public Button? ThisButton;
    public UiAnimator? Animator;
    public ShopType Type;
    public int Index;
    public bool IsOpen;

    public void ButtonMethod() => ShopManager.Instance?.ButtonMethod(Type, Index);

    /// <summary>
    /// Clears the highlight too, so Select has to come after it. IsOpen also takes the button out
    /// of the random buy's candidates.
    /// </summary>
    public void Open()
    {
        LockImage?.SetActive(false);
        BackLockIMG?.SetActive(false);
        Selected?.SetActive(false);
        IsOpen = true;
    }

    public void Select() => Selected?.SetActive(true);

    public void DeSelect() => Selected?.SetActive(false);
}
