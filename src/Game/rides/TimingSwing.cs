using System.Numerics;
using Trilane.Platform;

namespace Trilane;

/// <summary>
/// The swing: swings back and forth all the time (before its first rider, optionally a different
/// start swing); a rider is carried until its head reaches a release point, then the swing pauses there.
/// </summary>
public sealed class TimingSwing : TimingVehicle
{
    public RotateMode rotateMode = RotateMode.FastBeyond360;
    public bool useEndQuaternion;
    public Vector3 endEuler;
    public Vector3 axisToRotateAround = Vector3.UnitX;
    public float rotateDuration = 5f;
    public float endDelay = 1f;
    public bool isAnimCurve;
    public AnimationCurve? rotateCurve;
    public Ease rotateEase = Ease.Linear;
    public bool shouldDelayStartRandomly;
    public Vector2 minMaxStartingDelayAddition;
    public bool startRotateClockwise = true;
    public bool shouldRewindEachTour;
    public float rotateDelayEachTour;
    public float currentRotateModifier = 1f;
    public bool isFirstTour = true;
    public bool isRotatingWithPlayer;
    public Tween startTween;
    public Transform? fireTransform1;
    public Transform? fireTransform2;
    public float releaseRadius = 0.5f;
    public bool isThereParticle;
    public SceneObject? particle;
    public bool isStartDifferent;
    public Vector3 startEuler;
    public float startRotateDelayEachTour;
    public float startRotateDuration = 3f;
    public bool isRewinding;
    public bool isBeforeVectorStartingOne;
    public Vector3 vehicleStartingEuler;

    // The swing in progress, for predicting where the snap goes: from, to, when it began, its delay and length.
    private Quaternion _tourFrom = Quaternion.Identity, _tourTo = Quaternion.Identity;
    private float _tourStart, _tourDelay, _tourDuration;

    public override void CustomStart()
    {
        if (vehicleRb is not null) vehicleStartingEuler = vehicleRb.Transform.LocalEulerAngles;
        if (isThereParticle) particle?.SetActive(false);
        isBeforeVectorStartingOne = isStartDifferent;
        StartRotate();
    }

    public void StartRotate()
    {
        if (vehicleRb is null) return;
        bool s = isStartDifferent, b = isBeforeVectorStartingOne, c = isControlling;
        float f = 1f;
        if (s)
        {
            float span = endEuler.Length();
            f = span > 0f ? Math.Clamp(1f - (vehicleRb.Transform.LocalEulerAngles - vehicleStartingEuler).Length() / span, 0f, 1f) : 1f;
        }
        Vector3 t;
        float delay, duration;
        bool startSwing = s && b && !c;
        if (startSwing)
        {
            t = startEuler;
            delay = startRotateDelayEachTour;
        }
        else
        {
            if (useEndQuaternion) t = c && b ? endEuler * f : endEuler;
            else t = RideTurns.EulerOfTurn(axisToRotateAround, shouldRewindEachTour ? endEuler.X : 180f);
            delay = c && b ? 0f : rotateDelayEachTour;
        }
        if (isFirstTour)
        {
            isFirstTour = false;
            if (shouldDelayStartRandomly) delay += RideTurns.RandomDelay(minMaxStartingDelayAddition);
        }
        if (!useEndQuaternion && startRotateClockwise) t = -t;
        if (c && b)
        {
            isRewinding = false;
            currentRotateModifier = 1f;
        }
        t *= currentRotateModifier;
        if (startSwing) duration = startRotateDuration;
        else
        {
            duration = c && b ? f * rotateDuration : rotateDuration;
            isBeforeVectorStartingOne = false;
        }
        if (!useEndQuaternion) t += RideTurns.WorldEuler(vehicleRb);
        startTween.Kill();
        _tourFrom = vehicleRb.Transform.Rotation;
        _tourTo = Mathx.Euler(t);
        _tourStart = Time.GameTime;
        _tourDelay = MathF.Max(delay, 0f);
        _tourDuration = duration;
        startTween = RideTurns.RotateBody(vehicleRb, t, duration, delay, rotateMode);
        if (isAnimCurve && rotateCurve is not null) startTween.SetEase(rotateCurve);
        else startTween.SetEase(rotateEase);
        startTween.OnUpdate(_checkRelease ??= CheckRelease).OnComplete(_tourDone ??= TourDone);
    }

    // Made once: the swing starts a tour every few seconds.
    [NonSerialized] private Action? _checkRelease, _tourDone;

    private void TourDone()
    {
        if (shouldRewindEachTour)
        {
            isRewinding = !isRewinding;
            currentRotateModifier = -currentRotateModifier;
        }
        StartRotate();
    }

    private void CheckRelease()
    {
        UpdateFollowingTransform();
        if (!isControlling || currentCharScript?.puppetHeadRb is not { } head) return;
        var p = head.Transform.Position;
        if ((fireTransform1 is not null && Vector3.Distance(p, fireTransform1.Position) < releaseRadius)
            || (fireTransform2 is not null && Vector3.Distance(p, fireTransform2.Position) < releaseRadius))
            shouldBotLeave = true;
    }

    public override void OnGainControl()
    {
        base.OnGainControl();
        if (isThereParticle) particle?.SetActive(true);
        if (currentCharScript?.puppetHeadRb is { } head && currentTargetJoint is not null)
            head.Position = currentTargetJoint.Transform.Position;
        if (isStartDifferent)
        {
            startTween.Kill();
            StartRotate();
        }
    }

    public override void OnLoseControl()
    {
        base.OnLoseControl();
        if (isThereParticle) particle?.SetActive(false);
    }

    protected override void Update()
    {
        BaseUpdate();
        // At a release point the swing pauses at once and lets go a moment later.
        if (!isControlling || !LeaveAtReleasePoint(endDelay)) return;
        startTween.TogglePause();
        isRotatingWithPlayer = false;
    }

    /// <summary>
    /// A rewinding swing goes back and forth between the ends of the swing in progress, resting
    /// <see cref="rotateDelayEachTour"/> before each swing; any other is judged where it is.
    /// </summary>
    public override Vector3 PredictSnapPosition(TimingSnap snap, float seconds)
    {
        var p = snap.Transform.Position;
        if (!shouldRewindEachTour || !startTween.IsPlaying || vehicleRb is null || isControlling) return p;
        var body = vehicleRb.Transform;
        var arm = Vector3.Transform(p - body.Position, Quaternion.Inverse(body.Rotation));
        float at = Time.GameTime + seconds - _tourStart;
        Quaternion from = _tourFrom, to = _tourTo;
        float delay = _tourDelay, duration = MathF.Max(1e-3f, _tourDuration);
        // Whole swings first (each rest and swing), then the share of the last one.
        for (int i = 0; i < 16 && at > delay + duration; i++)
        {
            at -= delay + duration;
            (from, to) = (to, from);
            delay = MathF.Max(rotateDelayEachTour, 0f);
            duration = MathF.Max(1e-3f, rotateDuration);
        }
        float x = Math.Clamp((at - delay) / duration, 0f, 1f);
        float eased = isAnimCurve && rotateCurve is not null ? rotateCurve.Evaluate(x) : Easing.Evaluate(rotateEase, x);
        return body.Position + Vector3.Transform(arm, Quaternion.Slerp(from, to, eased));
    }

    /// <summary>
    /// The arm's near end: the swing turns symmetrically about the vertical by <see cref="endEuler"/>'s
    /// angle, so a runner's head is met where the arm points back along the lane.
    /// </summary>
    public override Vector3? CatchPoint()
    {
        if (vehicleRb is null || timingSnaps.Count == 0) return null;
        var pivot = vehicleRb.Transform.Position;
        float arm = Vector3.Distance(timingSnaps[0].Transform.Position, pivot);
        float half = MathF.Abs(endEuler.X) * 0.5f * Mathx.Deg2Rad;
        return pivot + new Vector3(0f, -arm * MathF.Cos(half), -arm * MathF.Sin(half));
    }

    protected override void OnDestroy()
    {
        startTween.Kill();
        base.OnDestroy();
    }
}
