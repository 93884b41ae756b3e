/*
 * Adds the preview's parameters and cheer transitions to an animator, skipping parameters that
 * already exist.
 */
using Trilane.Platform;

namespace Trilane;

/// <summary>The preview runner's extra parameters: "CanGo" jogs in place, "newSkin" cheers once.</summary>
public static class ShopPreviewAnimator
{
    public static void Extend(Animator animator)
    {
        var p = animator.Parameters;
        if (!p.Has(ShopPreview.CanGo)) p.Add(ShopPreview.CanGo, AnimatorParameterType.Bool);
        if (!p.Has(ShopPreview.NewSkin)) p.Add(ShopPreview.NewSkin, AnimatorParameterType.Trigger);
        // Without both states no transitions are added, though the parameters still are, so
        // setting them elsewhere has something to address.
        if (animator.GetState(RunnerClips.WinStateNames[0]) is { } cheer && animator.GetState(RunnerAnimatorSetup.Locomotion) is { } loco)
        {
            loco.AddTransition(cheer, 0.15f).WhenTrue(ShopPreview.NewSkin);
            cheer.AddTransition(loco, 0.25f).AfterExitTime(1f);
        }
    }
}
