using System.Numerics;
using Trilane.Platform;

namespace Trilane;

/// <summary>
/// The wheel: turns slowly while idle; a catch makes it turn by <see cref="rotateAngle"/> steps until
/// the rider's head comes within the release radius of the release point, then it stops and lets go.
/// </summary>
public class TimingDonmeDolap : TimingVehicle
{
    public RotateMode rotateMode = RotateMode.FastBeyond360;
    public bool useEndQuaternion;
    public Vector3 endEuler;
    public Vector3 axisToRotateAround = Vector3.UnitZ;
    public float rotateDuration = 5f;
    public float endDelay = 1f;
    public Ease rotateEase = Ease.Linear;
    public bool startRotateCounterClockwise = true;
    public float rotateAngle = 60f;
    public bool rotateAtStart = true;
    public bool shouldDelayStartRandomly;
    public Vector2 minMaxStartingDelayAddition;
    public bool startRotateClockwise = true;
    public bool shouldRewindEachTour;
    public float angleRotatedEachTour = 60f;
    public float rotateDelayEachTour;
    public float startSpeedMultiplier = 1f;
    public float currentRotateModifier = 1f;
    public bool isFirstTour = true;
    public bool isRotatingWithPlayer;
    public Tween startTween;
    public Tween rotateTween;
    public Transform? _fireTransdorm;
    public float _releaseRadius = 0.5f;
    public SceneObject? _particle;

    public override void CustomStart()
    {
        _particle?.SetActive(false);
        if (rotateAtStart) StartRotate();
    }

    /// <summary>The idle turn's angle per tour, in degrees, as <see cref="StartRotate"/> turns it.</summary>
    public float IdleTourAngle => useEndQuaternion ? 360f : shouldRewindEachTour ? angleRotatedEachTour : 180f;

    /// <summary>How fast the idle turn goes: one tour's angle over its duration (degrees per second, unsigned).</summary>
    public float IdleDegreesPerSecond => IdleTourAngle * MathF.Abs(currentRotateModifier) / IdleTourDuration;

    /// <summary>Seconds the idle turn takes per degree.</summary>
    public float IdleSecondsPerDegree => 1f / MathF.Max(1e-4f, IdleDegreesPerSecond);

    private float IdleTourDuration => MathF.Max(1e-4f, rotateDuration / rotateAngle * 360f / startSpeedMultiplier);

    public void StartRotate()
    {
        if (vehicleRb is null) return;
        Vector3 t;
        if (useEndQuaternion) t = endEuler == Vector3.Zero ? Vector3.Zero : Vector3.Normalize(endEuler) * 360f;
        else t = RideTurns.EulerOfTurn(axisToRotateAround, shouldRewindEachTour ? angleRotatedEachTour : 180f);
        float delay = rotateDelayEachTour;
        if (isFirstTour)
        {
            isFirstTour = false;
            if (shouldDelayStartRandomly) delay += RideTurns.RandomDelay(minMaxStartingDelayAddition);
        }
        t *= currentRotateModifier;
        if (startRotateClockwise) t = -t;
        if (!useEndQuaternion) t += RideTurns.WorldEuler(vehicleRb);
        float duration = IdleTourDuration;
        startTween.Kill();
        startTween = RideTurns.RotateBody(vehicleRb, t, duration, delay, rotateMode).SetEase(rotateEase)
            .OnComplete(_idleTourDone ??= IdleTourDone);
    }

    // Made once: the wheel turns tour after tour.
    [NonSerialized] private Action? _idleTourDone, _checkRelease, _rotate;

    private void IdleTourDone()
    {
        if (shouldRewindEachTour) currentRotateModifier = -currentRotateModifier;
        StartRotate();
    }

    public override void OnGainControl()
    {
        base.OnGainControl();
        startTween.Kill();
        Rotate();
    }

    /// <summary>Only the base ride's part of taking control (used by a wrong coloured snap).</summary>
    protected void BaseGainControl() => base.OnGainControl();

    public void Rotate()
    {
        if (vehicleRb is null) return;
        startTween.Kill();
        var t = useEndQuaternion ? endEuler : RideTurns.EulerOfTurn(axisToRotateAround, rotateAngle);
        _particle?.SetActive(true);
        if (!useEndQuaternion)
        {
            if (startRotateCounterClockwise) t = -t;
            t += RideTurns.WorldEuler(vehicleRb);
        }
        isRotatingWithPlayer = true;
        rotateTween.Kill();
        rotateTween = RideTurns.RotateBody(vehicleRb, t, rotateDuration, 0f, rotateMode).SetEase(rotateEase)
            .OnUpdate(_checkRelease ??= CheckRelease)
            .OnComplete(_rotate ??= Rotate);
    }

    private void CheckRelease()
    {
        UpdateFollowingTransform();
        if (_fireTransdorm is null || currentCharScript?.puppetHeadRb is not { } head) return;
        if (Vector3.Distance(_fireTransdorm.Position, head.Transform.Position) < _releaseRadius)
        {
            shouldBotLeave = true;
            _particle?.SetActive(false);
        }
    }

    protected override void Update()
    {
        BaseUpdate();
        // At the release point the wheel stops at once and lets go a moment later.
        if (!LeaveAtReleasePoint(endDelay)) return;
        rotateTween.Kill();
        isRotatingWithPlayer = false;
    }

    /// <summary>The rim's near point at the hub's height: a runner's head coming down the lane meets a snap there.</summary>
    public override Vector3? CatchPoint()
    {
        if (vehicleRb is null || timingSnaps.Count == 0) return null;
        var hub = vehicleRb.Transform.Position;
        return hub - Vector3.UnitZ * Vector3.Distance(timingSnaps[0].Transform.Position, hub);
    }

    /// <summary>While idle the wheel turns one tour's angle per tour duration (not a catch step's angle per step).</summary>
    public override Vector3 PredictSnapPosition(TimingSnap snap, float seconds)
    {
        var p = snap.Transform.Position;
        if (!startTween.IsPlaying || vehicleRb is null) return p;
        float sign = (startRotateClockwise ? -1f : 1f) * MathF.Sign(currentRotateModifier);
        var hub = vehicleRb.Transform.Position;
        var turn = Mathx.AngleAxis(sign * IdleDegreesPerSecond * seconds, Vector3.UnitX);
        return hub + Vector3.Transform(p - hub, turn);
    }

    protected override void OnDestroy()
    {
        startTween.Kill();
        rotateTween.Kill();
        base.OnDestroy();
    }
}
