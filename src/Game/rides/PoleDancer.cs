using System.Numerics;
using Trilane.Platform;

namespace Trilane;

/// <summary>
/// A pole ride: it sways back and forth about its pivot while it waits; once it has caught a runner
/// the sway under way finishes, then the pole carries the rider along a straight offset while
/// turning, puts the rider's lane constraint back on at the far end and lets go a moment later.
/// </summary>
public class PoleDancer : TimingVehicle
{
    public float startDelay = 1f;
    public float endDelay = 1f;
    public float durationEachTour = 3f;
    public float delayEachTour = 1f;
    public Vector3 offsetPointFromObjectAtStart;
    public bool isStartAnimCurve = true;
    public AnimationCurve? startMoveAnimCurve;
    public Ease startMoveEase = Ease.OutQuad;
    public RotateMode rotateMode = RotateMode.LocalAxisAdd;
    public Vector3 endEuler;
    public bool isAnimCurve;
    public AnimationCurve? rotateCurve;
    public Ease rotateEase = Ease.Linear;
    public Vector3 startSequenceEndEuler;
    public float startSequenceDuration = 1.4f;
    public float startSequenceDelay = 0.1f;
    public bool isFirstTour = true;
    public Vector3 previousPos;
    public bool isRewinding;
    public float currentDelay;
    public Tween moveTween;
    public Tween rotateTween;
    public bool isStartSequenceActive = true;

    /// <summary>The carrying move has ended and the rider waits for its release.</summary>
    public bool isAtFarEnd;

    // When the sway under way started, and which way it goes (for the autopilot's timing only).
    private float _swayStartedAt;
    private float _swaySense = 1f;
    private Vector3? _catchPoint;

    public override void CustomStart()
    {
        _catchPoint = NearestSnapAttitude();
        Rotate();
    }

    public override void OnGainControl()
    {
        base.OnGainControl();
        if (currentCharScript?.charControlTiming is { } control) control.isConstraintActive = false;
    }

    public virtual void OnMoveStart() { }
    public virtual void OnMoveComplete() { }

    /// <summary>The next turn: a sway while waiting, or the one carrying turn once the sway has ended.</summary>
    public void Rotate()
    {
        if (vehicleRb is not { IsDestroyed: false } body) return;
        var turn = isStartSequenceActive ? startSequenceEndEuler : endEuler;
        if (isRewinding) turn = -turn;
        _swayStartedAt = Time.GameTime;
        _swaySense = isRewinding ? -1f : 1f;
        rotateTween.Kill();
        rotateTween = RideTurns.RotateBody(body, turn, startSequenceDuration, startSequenceDelay, rotateMode);
        if (isAnimCurve && rotateCurve is not null) rotateTween.SetEase(rotateCurve);
        else rotateTween.SetEase(rotateEase);
        rotateTween.OnUpdate(FollowTransform).OnComplete(_endOfTurn ??= EndOfTurn);
    }

    // Made once: the pole sways and moves tour after tour.
    [NonSerialized] private Action? _endOfTurn, _endOfMove;

    private void EndOfTurn()
    {
        if (IsDestroyed || !isStartSequenceActive) return;
        if (isControlling)
        {
            isStartSequenceActive = false;
            isRewinding = false;
            StartMove();
        }
        else isRewinding = !isRewinding;
        Rotate();
    }

    /// <summary>The next move along the offset (or back along it).</summary>
    public void StartMove()
    {
        if (vehicleRb is not { IsDestroyed: false } body) return;
        var p = body.Position;
        previousPos = p;
        currentDelay = isFirstTour ? startDelay : delayEachTour;
        isFirstTour = false;
        var target = isRewinding ? p - offsetPointFromObjectAtStart : p + offsetPointFromObjectAtStart;
        moveTween.Kill();
        moveTween = body.TweenMove(target, durationEachTour).SetDelay(MathF.Max(currentDelay, 0f))
            .SetUpdate(UpdateKind.Physics).SetAutoKill(false);
        if (isStartAnimCurve && startMoveAnimCurve is not null) moveTween.SetEase(startMoveAnimCurve);
        else moveTween.SetEase(startMoveEase);
        moveTween.OnUpdate(FollowTransform).OnComplete(_endOfMove ??= EndOfMove);
        OnMoveStart();
    }

    private void EndOfMove()
    {
        if (IsDestroyed) return;
        OnMoveComplete();
        if (isControlling && !isRewinding)
        {
            isRewinding = true;
            isAtFarEnd = true;
            if (currentCharScript?.charControlTiming is { } control) control.isConstraintActive = true;
            LetGoAfter(endDelay);
            return;
        }
        isRewinding = !isRewinding;
        StartMove();
        Rotate();
    }

    // ---- Timing a run at the pole (only the autopilot asks) ----

    /// <summary>Where the snap is at the end of the sway that brings it nearest the runners.</summary>
    public override Vector3? CatchPoint() => isStartSequenceActive && !isControlling ? _catchPoint : null;

    private Vector3? NearestSnapAttitude()
    {
        if (vehicleRb is null || timingSnaps.Count == 0) return null;
        var pivot = vehicleRb.Position;
        var rot = vehicleRb.Rotation;
        var offset = Vector3.Transform(timingSnaps[0].Transform.Position - pivot, Quaternion.Inverse(rot));
        var atRest = pivot + Vector3.Transform(offset, rot);
        var swayed = pivot + Vector3.Transform(offset, rot * Mathx.Euler(startSequenceEndEuler));
        return atRest.Z <= swayed.Z ? atRest : swayed;
    }

    /// <summary>Where the snap will be while the pole goes on swaying.</summary>
    public override Vector3 PredictSnapPosition(TimingSnap snap, float seconds)
    {
        var p = snap.Transform.Position;
        if (!isStartSequenceActive || isControlling || vehicleRb is null) return p;
        float now = Time.GameTime - _swayStartedAt;
        float sway = SwayShare(now + seconds) - SwayShare(now);
        var pivot = vehicleRb.Position;
        var rot = vehicleRb.Rotation;
        var offset = Vector3.Transform(p - pivot, Quaternion.Inverse(rot));
        return pivot + Vector3.Transform(offset, rot * Mathx.Euler(startSequenceEndEuler * (sway * _swaySense)));
    }

    /// <summary>How much of one sway's turn has been made <paramref name="t"/> seconds after the sway under way began (sways alternate).</summary>
    private float SwayShare(float t)
    {
        float tour = startSequenceDelay + startSequenceDuration;
        if (tour <= 0f || startSequenceDuration <= 0f) return 0f;
        int k = (int)MathF.Floor(MathF.Max(t, 0f) / tour);
        float into = MathF.Max(t, 0f) - k * tour;
        float part = Mathx.Clamp01((into - startSequenceDelay) / startSequenceDuration);
        float eased = isAnimCurve && rotateCurve is not null ? rotateCurve.Evaluate(part) : Easing.Evaluate(rotateEase, part);
        // Whole sways made so far go +1, −1, +1 …: they add up to 1 after an odd count, 0 after an even one.
        float whole = k % 2 == 1 ? 1f : 0f;
        return whole + (k % 2 == 0 ? eased : -eased);
    }

    protected override void OnDestroy()
    {
        rotateTween.Kill();
        moveTween.Kill();
        base.OnDestroy();
    }
}
