/*
 * Drives the ride body with one of two tweens: a repeating chain of idle tours, or a single carry
 * once a runner is caught. CustomStart begins the chain if moveAtStart is set, and each finished
 * tour flips isRewinding and calls StartMove again. OnGainControl ends the chain and hands the
 * body to Move, whose completion schedules the release. _clock is told of each tour as it begins
 * and answers the catch and prediction queries.
 */
using System.Numerics;
using Trilane.Platform;

namespace Trilane;

/// <summary>
/// The slider: slides back and forth while idle; a caught rider is moved to the target point, held
/// there a moment and let go. The slider then stays at the target.
/// </summary>
public class TimingLinear : TimingVehicle
{
    public bool useTransform;
    public Transform? targetTransform;
    public Vector3 offsetPointFromObject;
    public float moveDuration = 5f;
    public float startInVehicleMoveDelay = 1f;
    public float endMoveDelay = 1f;
    public bool isVehicleAnimCurve = true;
    public AnimationCurve? vehicleAnimCurve;
    public Ease moveEase = Ease.Linear;
    public bool moveAtStart = true;
    public bool shouldDelayStartRandomly;
    public Vector2 minMaxStartingDelayAddition;
    public float startDelay = 1f;
    public float moveDurationEachTour = 3f;
    public float moveDelayEachTour = 1f;
    public Vector3 offsetPointFromObjectAtStart;
    public bool isStartAnimCurve = true;
    public AnimationCurve? startMoveAnimCurve;
    public Ease startMoveEase = Ease.OutQuad;
    public Transform? startingTargetTransform;
    public bool isFirstTour = true;
    public Vector3 previousPos;
    public bool isRewinding;
    public Tween startTween, moveTween;

    private SlideClock _clock;

    public override void CustomStart()
    {
        startingTargetTransform = targetTransform;
        _clock.KeepHome(vehicleRb);
        if (moveAtStart) StartMove();
    }

    public void StartMove()
    {
        if (vehicleRb is null) return;
        var p = previousPos = vehicleRb.Position;
        float delay = SlideClock.SlideDelay(ref isFirstTour, startDelay, shouldDelayStartRandomly, minMaxStartingDelayAddition, moveDelayEachTour);
        // Each tour is relative to where the body is now: with an X offset of 3 it goes from 0 to
        // 3, then, rewinding, from 3 back to 0.
        var to = isRewinding ? p - offsetPointFromObjectAtStart : p + offsetPointFromObjectAtStart;
        startTween.Kill();
        // The clock gets the same start, end, delay and duration as the tween below; change them
        // together or predictions drift from the real motion.
        _clock.Begin(p, to, delay, moveDurationEachTour);
        startTween = SlideClock.Eased(SlideClock.MoveBody(vehicleRb, to, moveDurationEachTour, delay), isStartAnimCurve, startMoveAnimCurve, startMoveEase)
            .OnUpdate(FollowTransform)
            .OnComplete(_tourDone ??= TourDone);
    }

    // Made once: the slider starts a tour every few seconds.
    [NonSerialized] private Action? _tourDone;

    private void TourDone()
    {
        // Flip first, because StartMove reads the flag to choose its direction.
        isRewinding = !isRewinding;
        StartMove();
    }

    public override void OnGainControl()
    {
        base.OnGainControl();
        // The idle tween must end before Move starts, or two tweens would drive the same body.
        if (startTween.IsActive) startTween.Kill();
        _clock.Stop();
        Move();
    }

    public void Move()
    {
        if (vehicleRb is null) return;
        OnMoveStart();
        // Read once, so a target that moves later is not followed. Without a usable transform the
        // offset counts from where the rider was caught: caught at X 2 with offset 5, it ends at
        // 7.
        var target = useTransform && startingTargetTransform is not null ? startingTargetTransform.Position : vehicleRb.Position + offsetPointFromObject;
        moveTween.Kill();
        moveTween = SlideClock.Eased(SlideClock.MoveBody(vehicleRb, target, moveDuration, startInVehicleMoveDelay), isVehicleAnimCurve, vehicleAnimCurve, moveEase)
            .OnUpdate(FollowTransform)
            .OnComplete(() =>
            {
                // The subclass hook runs before the release is scheduled, while the rider is still
                // held.
                OnMoveComplete();
                LetGoAfter(endMoveDelay);
            });
    }

    public virtual void OnMoveStart() { }
    public virtual void OnMoveComplete() { }

    /// <summary>Where a snap meets a runner: where it is while the slider rests at its start.</summary>
    public override Vector3? CatchPoint() => _clock.CatchPoint(this);

    public override Vector3 PredictSnapPosition(TimingSnap snap, float seconds) =>
        _clock.PredictSnap(this, snap, seconds, moveDelayEachTour, moveDurationEachTour, isStartAnimCurve, startMoveAnimCurve, startMoveEase);

    protected override void OnDestroy()
    {
        startTween.Kill();
        moveTween.Kill();
        base.OnDestroy();
    }
}
