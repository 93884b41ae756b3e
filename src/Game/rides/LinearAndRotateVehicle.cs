/*
 * Slides the body by an offset and back through a chain of tween callbacks: StartMove begins a
 * slide, SlideEnded picks what follows, and StartMove runs again. A forward slide that ends while
 * controlling goes into Rotate instead, whose completion lets go, tips back and only then restarts
 * the slide. isRewinding carries the direction across these steps, and _clock is told of each
 * slide so that catch and snap positions can be worked out from it.
 */
using System.Numerics;
using Trilane.Platform;

namespace Trilane;

/// <summary>
/// The tipping slider: slides back and forth, faster while it carries; when a forward slide ends
/// with a rider on, it tips over, lets go, tips back and slides on backwards.
/// </summary>
public class LinearAndRotateVehicle : TimingVehicle
{
    public bool shouldDelayStartRandomly;
    public Vector2 minMaxStartingDelayAddition;
    public float startDelay = 1f;
    public float moveDurationEachTour = 3f;
    public float inControlMoveDurationMultiplier = 0.7f;
    public float moveDelayEachTour = 1f;
    public Vector3 offsetPointFromObjectAtStart;
    public bool isStartAnimCurve = true;
    public AnimationCurve? startMoveAnimCurve;
    public Ease startMoveEase = Ease.OutQuad;
    public RotateMode rotateMode = RotateMode.FastBeyond360;
    public bool useEndQuaternion;
    /// <summary>
    /// With useEndQuaternion all three angles are used; otherwise only X counts, as the degrees to
    /// turn about axisToRotateAround.
    /// </summary>
    public Vector3 endEuler;
    public Vector3 axisToRotateAround = Vector3.UnitX;
    public float rotateDuration = 5f;
    public float rotateEndDelay = 1f;
    public float rotateStartDelay = 1f;
    public bool isAnimCurve;
    public AnimationCurve? rotateCurve;
    public Ease rotateEase = Ease.Linear;
    public bool isFirstTour = true;
    public Vector3 previousPos;
    public bool isRewinding;
    public Tween moveTween, rotateTween;

    /// <summary>Tips begun, for watching the ride from outside.</summary>
    public int tips;

    private SlideClock _clock;

    // Slides from scene start, not from level-ready.
    protected override void Start()
    {
        base.Start();
        // The home must be kept before StartMove, while the body still stands at its start.
        _clock.KeepHome(vehicleRb);
        StartMove();
    }

    /// <summary>
    /// Measures the target from where the body is now, so isRewinding must already hold the
    /// direction of the coming slide.
    /// </summary>
    public void StartMove()
    {
        if (vehicleRb is null) return;
        var p = previousPos = vehicleRb.Position;
        float delay = SlideClock.SlideDelay(ref isFirstTour, startDelay, shouldDelayStartRandomly, minMaxStartingDelayAddition, moveDelayEachTour);
        var to = isRewinding ? p - offsetPointFromObjectAtStart : p + offsetPointFromObjectAtStart;
        moveTween.Kill();
        _clock.Begin(p, to, delay, moveDurationEachTour);
        moveTween = SlideClock.Eased(SlideClock.MoveBody(vehicleRb, to, moveDurationEachTour, delay), isStartAnimCurve, startMoveAnimCurve, startMoveEase)
            .SetTimeScale(isControlling ? CarryPace : 1f)
            .OnUpdate(FollowTransform)
            .OnComplete(_slideEnded ??= SlideEnded);
    }

    // Made once: the tipping slider slides tour after tour.
    [NonSerialized] private Action? _slideEnded;

    /// <summary>
    /// Turns a duration multiplier into a tween speed: 0.7 gives about 1.43, so a 3 second slide
    /// takes 2.1. The floor keeps a zero multiplier from dividing by zero.
    /// </summary>
    private float CarryPace => 1f / MathF.Max(inControlMoveDurationMultiplier, 1e-3f);

    private void SlideEnded()
    {
        if (isControlling && !isRewinding)
        {
            // Set before the tip because the StartMove that follows the tip back reads it and must
            // slide backwards.
            isRewinding = true;
            _clock.Stop();
            Rotate(false);
            moveTween.Kill();
            return;
        }
        isRewinding = !isRewinding;
        StartMove();
    }

    public override void OnGainControl()
    {
        base.OnGainControl();
        // Speeds up a slide already under way; later ones get their pace in StartMove.
        if (moveTween.IsPlaying) moveTween.SetTimeScale(CarryPace);
    }

    public void Rotate(bool isRotatingRewinding)
    {
        if (vehicleRb is null) return;
        var angles = useEndQuaternion ? endEuler : RideTurns.EulerOfTurn(axisToRotateAround, endEuler.X);
        float delay = rotateStartDelay + (shouldDelayStartRandomly ? RideTurns.RandomDelay(minMaxStartingDelayAddition) : 0f);
        // Negated before the current angles are added, so the turn reverses rather than the whole
        // pose: from 10, a tip of 90 goes to 100, and back is -90 + 100 = 10.
        if (isRotatingRewinding) angles = -angles;
        if (!useEndQuaternion) angles += RideTurns.WorldEuler(vehicleRb);
        if (!isRotatingRewinding) tips++;
        rotateTween.Kill();
        rotateTween = RideTurns.RotateBody(vehicleRb, angles, rotateDuration, delay, rotateMode);
        if (isAnimCurve && rotateCurve is not null) rotateTween.SetEase(rotateCurve);
        else rotateTween.SetEase(rotateEase);
        rotateTween.OnUpdate(FollowTransform).OnComplete(() =>
        {
            // Tipping back resumes the slides; tipping over first hands the return tip to
            // LetGoAfter.
            if (isRotatingRewinding) StartMove();
            else LetGoAfter(rotateEndDelay, () => Rotate(true));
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
        moveTween.Kill();
        rotateTween.Kill();
        base.OnDestroy();
    }
}
