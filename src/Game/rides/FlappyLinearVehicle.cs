using System.Collections;
using System.Numerics;
using Trilane.Platform;

namespace Trilane;

/// <summary>
/// The flapping lift: each tap pushes it further along a straight line from its start point to its end
/// point while it keeps sinking back; at the end point it tips over and lets go.
/// </summary>
public class FlappyLinearVehicle : FlappyVehicle
{
    public Vector3 offsetPointFromObjectAtStart;
    public float oneTapRisePercentage = 15f;
    public float oneSecondFallPercentage = 15f;
    public Vector3 endEuler;
    public float rotateDuration = 5f;
    public float rotateEndDelay = 1f;
    public float rotateStartDelay = 1f;
    public bool isAnimCurve;
    public AnimationCurve? rotateCurve;
    public Ease rotateEase = Ease.Linear;
    public Vector3 targetVec, firstVec;
    public bool canInput = true;
    public Tween rotateTween;
    public float currentPercentage;
    public bool isTapped;

    /// <summary>Rises taken (taps and bot flaps that reached the flight), for watching the ride from outside.</summary>
    public int rises;

    private Coroutine? _moveRoutine;

    protected override float TutorialRamp => 0.2f;

    protected override void Start()
    {
        base.Start();
        if (vehicleRb is null) return;
        firstVec = vehicleRb.Transform.LocalPosition;
        targetVec = firstVec + offsetPointFromObjectAtStart;
    }

    protected override void Update()
    {
        BaseUpdate();
        if ((!isCharBot && isFlapTutorialActive) || !isControlling || !canInput) return;
        if (!isCharBot)
        {
            if (FlapTutorial.Tapped(fingers)) isTapped = true;
        }
        else if (BotFlaps()) isTapped = true;
    }

    public override void OnGainControl()
    {
        base.OnGainControl();
        if (ShouldTeach) StartTutorial();
        else StartFlight();
    }

    protected override void OnTutorialTap()
    {
        StartFlight();
        isTapped = true;
    }

    public void TapRise() => isTapped = true;

    private void StartFlight()
    {
        StopCoroutine(_moveRoutine);
        flapRoutine = _moveRoutine = StartCoroutine(FlappyMoveRoutine());
    }

    public IEnumerator FlappyMoveRoutine()
    {
        float rise = 0f, timer = 0f, lastWingFlap = -5f;
        while (true)
        {
            float dt = Time.DeltaTime;
            // A paused frame (no game time) moves nothing; the sink term divides by the frame's time.
            if (dt > 0f)
            {
                timer += dt;
                if (isTapped)
                {
                    isTapped = false;
                    rise = oneTapRisePercentage;
                    rises++;
                    if (timer - lastWingFlap > flapTransitionDuration)
                    {
                        lastWingFlap = timer;
                        WingFlap();
                    }
                }
                rise -= oneSecondFallPercentage / dt;
                currentPercentage += rise / 100f;
                bool over = false;
                if (currentPercentage >= 1f) { currentPercentage = 1f; over = true; }
                else if (currentPercentage <= 0f) { currentPercentage = 0f; rise = 0f; }
                if (vehicleRb is not null)
                    vehicleRb.Transform.LocalPosition = firstVec + (targetVec - firstVec) * Math.Clamp(currentPercentage, 0f, 1f);
                yield return WaitForEndOfFrame.Instance;
                if (over)
                {
                    _moveRoutine = null;
                    Rotate();
                    yield break;
                }
            }
            else yield return WaitForEndOfFrame.Instance;
        }
    }

    /// <summary>The tip at the end point: turns by <see cref="endEuler"/> about the body's own axes, then lets go.</summary>
    public void Rotate()
    {
        if (vehicleRb is null) return;
        rotateTween.Kill();
        rotateTween = RideTurns.RotateBody(vehicleRb, endEuler, rotateDuration, rotateStartDelay, RotateMode.LocalAxisAdd);
        if (isAnimCurve && rotateCurve is not null) rotateTween.SetEase(rotateCurve);
        else rotateTween.SetEase(rotateEase);
        rotateTween.OnUpdate(UpdateFollowingTransform).OnComplete(() =>
            UtilityRoutines.Instance.DelayedCall(rotateEndDelay, () => { if (!IsDestroyed) DeactivateVehicle(); }));
    }

    /// <summary>Where the lift waits for a head: its snap, at the start of its line.</summary>
    public override Vector3? CatchPoint() => currentPercentage <= 0f && timingSnaps.Count > 0 ? timingSnaps[0].Transform.Position : null;

    protected override void OnDestroy()
    {
        rotateTween.Kill();
        base.OnDestroy();
    }
}
