using Trilane.Platform;

namespace Trilane;

/// <summary>
/// The tipping path mover: at the end of a carried lap it tips (its authored rotation), lets go,
/// tips back and goes on along its path.
/// </summary>
public class TimingPathVehicleWithRotate : TimingPathVehicle
{
    public TweenAnimationComponent? tweenAnimation;
    public Tween rotateTween;

    /// <summary>Tips begun, for watching the ride from outside.</summary>
    public int tips;

    public override void CustomStart()
    {
        base.CustomStart();
        if (tweenAnimation is not null) rotateTween = tweenAnimation.GetFirstTween();
    }

    public override void OnPathStepComplete()
    {
        if (pathTween.IsBackwards) return;
        pathTween.Pause();
        if (tweenAnimation is null) return;
        tips++;
        tweenAnimation.Play();
        rotateTween.SetUpdate(UpdateKind.Physics);
        rotateTween.SetLoops(tweenAnimation.Loops, LoopType.Yoyo);
        rotateTween.OnUpdate(UpdateFollowingTransform);
        rotateTween.OnComplete(() => LetGoAfter(detachDelay, () => UtilityRoutines.Instance.DelayedCall(delayAfterDetach, () => rotateTween.PlayBackwards())));
        rotateTween.OnRewind(Rewound);
    }

    private void Rewound()
    {
        if (IsDestroyed) return;
        tweenAnimation?.Kill();
        pathTween.OnStepComplete(() => pathTween.Play());
        pathTween.OnRewind(() => isActivated = false);
        pathTween.TogglePause();
    }

    protected override void OnDestroy()
    {
        rotateTween.Kill();
        base.OnDestroy();
    }
}
