/*
 * Turns the finger, or the level end, into the ControlState that the character controller copies
 * through its Provider. Update serves one mode per frame, in the order look-at, push-back, jump,
 * race, so a request from PushBack or Jump waits in a flag for its turn. In the race the finger
 * sets targetRot and isPressing, LeanStep moves the lean, and the resulting speed multiplies
 * forwardVec. FixedUpdate refreshes forwardVec from the lane path, then pulls the hip and
 * controller bodies onto the lane and turns their velocity along it.
 */
using System.Collections;
using System.Numerics;
using Trilane.Platform;

namespace Trilane;

/// <summary>
/// The player's run controller: the held finger becomes forward speed along the runner's lane path.
/// Per frame it turns input into the control state; per physics step it steers along the lane and
/// keeps the runner on it.
/// </summary>
public class CharControlTiming : CharControlTest
{
    public Transform? rotatingParentT;
    public AnimationCurve zeroToFullAngleSpeedCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public float sliderWidthToScreenWidthRatio = 0.7f;
    public int lane = 1;
    public SceneObject? pressingCanvasPart;
    public Image? pressingImage;
    public Slider? pressingSlider;
    public float targetRot;
    public float rotatingParentXRot;
    public TimingCharacterScript? charScript;
    public bool Constraint;
    public bool isConstraintActive = true;
    public TimingSnap? currentSnap;
    public bool isTapAndHold = true;
    public float notTapAndHoldAngleLimit = 80f;
    public Vector2 notTapAndHoldStopAndMaxSpeedAngles = new(-60f, 60f);
    public Vector2 tapAndHoldAngleLimits = new(-80f, 80f);
    public float tapAndHoldRotateMultiplier = 1f;
    public float notTapAndHoldRotateMultiplier = 1f;
    public bool isPressing;
    public Vector3 forwardVec = Vector3.UnitZ;
    public float screenWidth;
    public float jumpForwardSpeed = 1f;
    public float inputBetweenMinusOneAndOne;
    public float tempSpeed;
    public bool shouldJump;
    public bool shouldPushBack;
    public Coroutine? pushBackRoutine;
    /// <summary>
    /// True while nearing the lane's end may ask for the next lane. GetPathDirection clears it when
    /// it asks, and Recheck sets it again after a successful switch. While it is false the runner
    /// can be stopped at the lane's end.
    /// </summary>
    public bool Cancheck = true;
    public bool isLookAtActive;
    public Vector3 lookAtTargetPos;

    private Coroutine? _recheckRoutine;
    private readonly DragTilt _dragTilt = new();
    // A push-back's throw is under way: the lane re-aim keeps it going back along the lane.
    private bool _recoiling;

    /// <summary>Where the runner stands: the character controller's body, else this object.</summary>
    public Vector3 Position => charScript?.charControllerRb is { IsDestroyed: false } rb ? rb.Position : Transform.Position;

    protected override void Awake()
    {
        // The game's setting replaces the field's value here, before the slider limits below are
        // chosen from it.
        isTapAndHold = Singleton<GameManager>.I?.isTapAndHold ?? true;
        Constraint = true;
        charScript ??= GetComponentInParent<TimingCharacterScript>(includeInactive: true);
        state.lookPos = Position + forwardVec * 10f;
        state.move = Vector3.Zero;
        if (UIManager.Instance is { } ui)
        {
            pressingCanvasPart = ui.pressingCanvasPart;
            pressingImage = ui.pressingImage;
            pressingSlider = ui.pressingSlider;
        }
        pressingCanvasPart?.SetActive(false);
        if (pressingSlider is not null)
        {
            pressingSlider.MinValue = isTapAndHold ? tapAndHoldAngleLimits.X : -notTapAndHoldAngleLimit;
            pressingSlider.MaxValue = isTapAndHold ? tapAndHoldAngleLimits.Y : notTapAndHoldAngleLimit;
        }
    }

    protected override void Start()
    {
        screenWidth = Screen.Width;
        HookController();
    }

    /// <summary>The character controller reads this runner's state at the start of each of its steps.</summary>
    protected void HookController()
    {
        // The lambda reads the field when it is called, so the controller gets whatever Update and
        // FixedUpdate last wrote. It needs charScript, which Awake resolves, and hooks nothing
        // when there is no controller.
        if (charScript?.characterThirdPerson is { } c) c.Provider = (ref ControlState s) => s = state;
    }

    // ---- Finger handlers ----

    public void FingerDown(IReadOnlyList<Finger> fingers)
    {
        touchStartPos = fingers[0].ScreenPosition;
        MoveIndicator(touchStartPos);
        if (IndicatorShown) pressingCanvasPart?.SetActive(true);
        if (isTapAndHold) inputBetweenMinusOneAndOne = 1f;
        isPressing = true;
    }

    public void FingerSet(IReadOnlyList<Finger> fingers)
    {
        // Set again on every held frame, so a finger kept down through a push-back drives the
        // runner once the cooldown ends, without a new press.
        isPressing = true;
        touchStartPos = fingers[0].ScreenPosition;
        if (isTapAndHold)
        {
            inputBetweenMinusOneAndOne = 1f;
            targetRot = tapAndHoldAngleLimits.Y;
        }
        else
        {
            float w = screenWidth, r = sliderWidthToScreenWidthRatio;
            var input = SliderInput(touchStartPos.X, w, r);
            inputBetweenMinusOneAndOne = input;
            targetRot = notTapAndHoldAngleLimit * input;
        }
        if (canPlay)
        {
            // A finger held since the countdown shows the indicator once the race runs.
            if (IndicatorShown && pressingCanvasPart is { ActiveSelf: false } part) part.SetActive(true);
            MoveIndicator(touchStartPos);
            if (pressingSlider is not null) pressingSlider.Value = targetRot;
        }
    }

    /// <summary>The press indicator belongs to the race: not before it, and not in the level end.</summary>
    private bool IndicatorShown => canPlay && charScript is not { didFinish: true };

    public void FingerUp()
    {
        pressingCanvasPart?.SetActive(false);
        // Tap-and-hold leans back to its lower limit. Slider mode leaves targetRot alone, so the
        // runner keeps the lean the finger last gave it.
        if (isTapAndHold)
        {
            inputBetweenMinusOneAndOne = -1f;
            targetRot = tapAndHoldAngleLimits.X;
        }
        isPressing = false;
    }

    /// <summary>The finger's place on the centred slider, −1 to 1.</summary>
    public static float SliderInput(float x, float screenWidth, float ratio)
    {
        // On a 1000 wide screen with ratio 0.7 the slider spans 700 from x = 150: 150 gives −1,
        // 500 gives 0, 675 gives 0.5 and 850 gives 1. Places beyond the ends are clamped, and the
        // floor on the span avoids a division by zero.
        var span = MathF.Max(1e-3f, screenWidth * ratio);
        return Math.Clamp(((x - screenWidth * (1f - ratio) / 2f) / span - 0.5f) * 2f, -1f, 1f);
    }

    private void MoveIndicator(Vector2 screen)
    {
        if (pressingImage?.SceneObject.RectTransform is { } rt) UiSpace.PlaceAtScreenPoint(rt, screen);
    }

    // ---- Requests from other parts ----

    public void PushBack(PushDir pushDir, float pushForce)
    {
        // Stores direction and force and raises the flag; the push begins in the next Update that
        // is not in look-at mode. Directions other than Up and Forward push backward, measured
        // from the controller body's facing.
        var body = charScript?.charControllerRb;
        var fwd = body is { IsDestroyed: false } ? body.Transform.Forward : Vector3.UnitZ;
        state.pushDir = pushDir switch { PushDir.Up => Vector3.UnitY, PushDir.Forward => fwd, _ => -fwd };
        state.pushBackPow = pushForce;
        shouldPushBack = true;
    }

    /// <summary>
    /// Ends a push at any stage: one still waiting in the flag, one in its cooldown, or a throw
    /// still carrying the runner back. The coroutine has to be stopped too, or it could later clear
    /// pushedBack under a newer push.
    /// </summary>
    public virtual void StopPushBack()
    {
        charScript?.characterThirdPerson?.StopPushBack();
        shouldPushBack = false;
        _recoiling = false;
        if (pushBackRoutine is not null) StopCoroutine(pushBackRoutine);
        pushBackRoutine = null;
        state.pushedBack = false;
        state.pushBackPow = 0f;
        state.pushDir = -Vector3.UnitZ;
    }

    public void Jump(float forwardSpeedOfJump)
    {
        jumpForwardSpeed = forwardSpeedOfJump;
        shouldJump = true;
    }

    public void StartLookAtConstantly(Vector3 newLookAtTargetPos)
    {
        // Nothing in this class clears the flag again, so from here on Update stops at LookAtStep.
        lookAtTargetPos = newLookAtTargetPos;
        isLookAtActive = true;
    }

    public void ResetRotatingParentT()
    {
        if (rotatingParentT is null) return;
        var e = rotatingParentT.LocalEulerAngles;
        rotatingParentT.LocalEulerAngles = new Vector3(0f, e.Y, e.Z);
        rotatingParentXRot = 0f;
    }

    // ---- Per frame ----

    protected override void Update()
    {
        if (LookAtStep()) return;
        if (shouldPushBack)
        {
            BeginPushBack();
            // A second push during the cooldown starts the wait afresh; the old coroutine would
            // otherwise end the new push early.
            if (pushBackRoutine is not null) StopCoroutine(pushBackRoutine);
            pushBackRoutine = StartCoroutine(PushBackCooldown());
            return;
        }
        if (JumpStep()) return;

        var pos = Position;
        // The countdown reads the finger and moves the lean too, but the canPlay branch below
        // keeps move at zero. A finger held through the countdown therefore counts from the first
        // race frame.
        if (GameManager.isInCountdown || canPlay)
        {
            ReadFinger();
            _dragTilt.Apply(this);
            bool finished = charScript is { didFinish: true };
            // Runs after ReadFinger so that it overrides the finger: a finished runner is driven
            // as if held down, whatever the player does.
            if (finished)
            {
                pressingCanvasPart?.SetActive(false);
                isPressing = true;
                inputBetweenMinusOneAndOne = 1f;
                targetRot = isTapAndHold ? tapAndHoldAngleLimits.Y : notTapAndHoldAngleLimit;
            }
            if (currentSnap is { IsDestroyed: false } snap)
            {
                // Returns before the lean step, so both speed and lean freeze while such a ride is
                // worn.
                if (snap.shouldKillPuppet)
                {
                    tempSpeed = 0f;
                    state.move = Vector3.Zero;
                    state.lookPos = pos + forwardVec * 10f;
                    return;
                }
                if (snap.movementType == TimingSnap.SnappedMovement.hammerSlam) targetRot = notTapAndHoldStopAndMaxSpeedAngles.Y;
            }
            // With the default limits of −80 and 80 the tap-and-hold rate is 160 × 0.5 = 80, the
            // same as slider mode's default.
            var rate = isTapAndHold
                ? tapAndHoldRotateMultiplier * MathF.Abs(tapAndHoldAngleLimits.Y - tapAndHoldAngleLimits.X) * 0.5f
                : notTapAndHoldRotateMultiplier * notTapAndHoldAngleLimit;
            LeanStep(rate);
            if (canPlay)
            {
                // LeanStep stores the angle as 0 to 360, while SliderSpeed compares signed angles:
                // 300 becomes −60.
                if (rotatingParentXRot > 180f) rotatingParentXRot -= 360f;
                float speed;
                if (isTapAndHold) speed = isPressing ? constantForwardSpeed : 0f;
                else speed = SliderSpeed(rotatingParentXRot);
                if (currentSnap is { IsDestroyed: false } worn) speed = WornSpeed(worn, speed);
                // Comes after WornSpeed so the finish outranks a worn ride, and before move is
                // built because AimAtLevelEnd may change forwardVec.
                if (finished) { speed = 1f; AimAtLevelEnd(); }
                tempSpeed = speed;
                state.move = forwardVec * speed;
                state.lookPos = pos + forwardVec * 10f;
            }
            else
            {
                state.move = Vector3.Zero;
                state.lookPos = pos + forwardVec * 10f;
                tempSpeed = 0f;
            }
            return;
        }
        state.move = Vector3.Zero;
        state.lookPos = pos + Vector3.UnitZ * 10f;
        tempSpeed = 0f;
    }

    /// <summary>A push asked for is under way: the finger no longer counts and the runner stands until it ends.</summary>
    protected void BeginPushBack()
    {
        shouldPushBack = false;
        state.pushedBack = true;
        // Outlives pushedBack: the cooldown clears that one by time, while this stays set until
        // ConstraintChar sees the body no longer moving back.
        _recoiling = true;
        tempSpeed = 0f;
        isPressing = false;
        state.move = Vector3.Zero;
    }

    /// <summary>Look-at mode after the finish: turn toward the point, stand still.</summary>
    protected bool LookAtStep()
    {
        if (!isLookAtActive) return false;
        var pos = Position;
        var d = lookAtTargetPos - pos;
        d.Y = 0f;
        d = Mathx.Normalized(d);
        // Each frame covers 6 × dt of the turn still to go, 12% at 0.02 s. Standing right on the
        // point leaves no direction, so the facing is kept.
        if (d != Vector3.Zero && charScript?.charControllerRb is { IsDestroyed: false } rb)
            rb.Rotation = Quaternion.Slerp(rb.Rotation, Mathx.LookRotation(d), Mathx.Clamp01(6f * Time.DeltaTime));
        state.lookPos = pos + d * 5f;
        state.move = Vector3.Zero;
        return true;
    }

    protected bool JumpStep()
    {
        // The request is used up here, and for this frame the runner gets full forward movement
        // whether or not the finger is down.
        if (!shouldJump) return false;
        shouldJump = false;
        state.jump = true;
        state.move = forwardVec;
        state.lookPos = Position + forwardVec * 10f;
        tempSpeed = 1f;
        return true;
    }

    private void ReadFinger()
    {
        // Releasing on every frame of the cooldown keeps a held finger from driving the runner
        // during a push.
        if (state.pushedBack) { FingerUp(); return; }
        var fingers = FingerSource.Fingers;
        if (fingers.Count == 0) return;
        var f = fingers[0];
        if (f.Down) FingerDown(fingers);
        else if (f.Set) FingerSet(fingers);
        else if (f.Up) FingerUp();
    }

    private IEnumerator PushBackCooldown()
    {
        yield return new WaitForSeconds(TimingGameControl.Current.pushBackCooldown);
        state.pushedBack = false;
        pushBackRoutine = null;
    }

    /// <summary>Slider-mode speed from the lean angle.</summary>
    protected float SliderSpeed(float a)
    {
        // With the default −60 and 60 and the linear curve, a lean of 0 gives speed 0.5 and 30
        // gives 0.75.
        float lo = notTapAndHoldStopAndMaxSpeedAngles.X, hi = notTapAndHoldStopAndMaxSpeedAngles.Y;
        if (a < lo) return 0f;
        if (a > hi) return 1f;
        return zeroToFullAngleSpeedCurve.Evaluate((a - lo) / (hi - lo));
    }

    /// <summary>The speed under a worn ride, by the ride's movement kind.</summary>
    public static float WornSpeed(TimingSnap snap, float speed) => snap.movementType switch
    {
        TimingSnap.SnappedMovement.stable or TimingSnap.SnappedMovement.hammerSlam => snap.stableSpeed,
        TimingSnap.SnappedMovement.hammer => speed * speed * 1.5f,
        TimingSnap.SnappedMovement.stop => 0f,
        _ => speed,
    };

    /// <summary>Turns the lean pivot toward <see cref="targetRot"/>, at most rate × dt × the angle still to go.</summary>
    protected void LeanStep(float rate)
    {
        // Without a pivot the same easing runs on the stored number alone, so speed still follows
        // the lean.
        if (rotatingParentT is null)
        {
            rotatingParentXRot = Mathx.WrapAngle360(MoveLean(Mathx.WrapAngle180(rotatingParentXRot), rate));
            return;
        }
        var e = rotatingParentT.LocalEulerAngles;
        var current = Mathx.WrapAngle180(e.X);
        var now = rotatingParentT.LocalRotation;
        var target = Mathx.Euler(targetRot, e.Y, e.Z);
        var s = rate * Time.DeltaTime * MathF.Abs(targetRot - current);
        var dot = MathF.Min(MathF.Abs(Quaternion.Dot(now, target)), 1f);
        var angle = Mathx.Angle(now, target);
        // The step is a share of about rate × dt, so at the default rate of 80 a frame of 0.0125 s
        // or longer lands on the target at once. Near-equal rotations go straight to the target,
        // which also avoids dividing by a zero angle.
        var next = dot > 0.999999f || angle == 0f ? target : Quaternion.Slerp(now, target, MathF.Min(s / angle, 1f));
        rotatingParentXRot = Mathx.WrapAngle360(Mathx.ToEuler(next).X);
        rotatingParentT.LocalEulerAngles = new Vector3(rotatingParentXRot, e.Y, e.Z);
    }

    private float MoveLean(float current, float rate)
    {
        var s = rate * Time.DeltaTime * MathF.Abs(targetRot - current);
        var angle = MathF.Abs(targetRot - current);
        return angle == 0f || s >= angle ? targetRot : current + (targetRot - current) * (s / angle);
    }

    /// <summary>A finished runner heads for its level-end ride; its head target looks there.</summary>
    protected void AimAtLevelEnd()
    {
        // With no level end, or when standing right at it, forwardVec keeps its last value.
        var end = charScript?.GetCorrespondingLevelEnd();
        if (end is null) return;
        var at = end.vehicleRb is { IsDestroyed: false } rb ? rb.Position : end.Transform.Position;
        var d = at - Position;
        d.Y = 0f;
        var n = Mathx.Normalized(d);
        if (n != Vector3.Zero) forwardVec = n;
        if (charScript?.rotatingHeadTarget is { } head && head.Transform.ChildCount > 0) head.Transform.GetChild(0).Position = at;
    }

    // ---- Per physics step ----

    protected override void FixedUpdate()
    {
        // A jump set in Update lasts until this step, so one request is not repeated over later
        // steps.
        state.jump = false;
        // A step asks about the lane up to five times; the heading is the last answer's, so it is worked out once.
        _deferHeading = true;
        try
        {
            // A finished runner takes forwardVec from AimAtLevelEnd, and the lane must not
            // overwrite it.
            if (charScript is not { didFinish: true }) SetForwardVector();
            if (isConstraintActive) ConstraintChar();
        }
        finally
        {
            // In finally, so an exception cannot leave headings deferred. The controller body is
            // re-aimed last, so its place on the lane normally sets the heading. The path is
            // cleared first so that a later step cannot reuse it.
            _deferHeading = false;
            if (_headingPath is { } path) { _headingPath = null; SetHeading(path, _headingAt); }
        }
    }

    private bool _deferHeading;
    private VertexPath? _headingPath;
    private float _headingAt;

    /// <summary>The runner's head and, for the player, the camera turn to the lane's heading at distance <paramref name="d"/>.</summary>
    private void SetHeading(VertexPath path, float d)
    {
        var heading = Mathx.WrapAngle360(Mathx.ToEuler(path.GetRotationAtDistance(d)).Y);
        charScript!.rotateTargetY = heading;
        if (!charScript.isBot && !charScript.resetCam) CameraManager.offsetY = heading;
    }

    public void SetForwardVector()
    {
        // At the end of the last lane this becomes zero, which also zeroes move whatever the
        // speed.
        if (charScript?.hipRb is { IsDestroyed: false } hip) forwardVec = GetPathDirection(hip, !state.pushedBack);
    }

    /// <summary>The horizontal run direction for a body: toward a point a little ahead on the live lane path.</summary>
    public Vector3 GetPathDirection(Rigidbody body, bool shouldOverridePositive)
    {
        if (!canPlay) return Vector3.UnitZ;
        var holder = charScript?.charPath;
        if (holder is null || holder.IsDestroyed || holder.Path.VertexCount < 2) return Vector3.UnitZ;
        var path = holder.Path;
        var pos = body.Position;
        var d = path.GetClosestDistanceAlongPath(pos);
        // At the end of the lane's last segment the runner stops rather than turning back.
        if (!Cancheck && d >= path.Length - 0.05f && (PathManager.Instance?.IsPathLastSegment(holder) ?? true)) return Vector3.Zero;
        // Asks for the next lane within the last 3 units. This call still finishes on the old
        // path; if UpdatePath fails, Cancheck stays false and the stop above can apply.
        if (Cancheck && d > path.Length - 3f)
        {
            Cancheck = false;
            if (charScript!.UpdatePath()) _recheckRoutine = StartCoroutine(Recheck());
        }
        var dir = path.GetDirectionAtDistance(d);
        var v = body.Velocity;
        var flatV = new Vector3(v.X, 0f, v.Z);
        float sign;
        if (state.pushedBack) sign = -1f;
        else if ((Vector3.Dot(flatV, new Vector3(dir.X, 0f, dir.Z)) >= -float.Epsilon && Constraint) || shouldOverridePositive || charScript!.isOnFoot) sign = 1f;
        else sign = -1f;
        // The floor puts the aim point ahead even when sign is −1. At 30 units/s and 0.02 s, +1
        // gives 0.6, while −1 gives −0.6, raised to 0.4.
        var ahead = MathF.Max(sign * MathF.Abs(flatV.Length() * Time.DeltaTime), 0.4f);
        var p = path.GetPointAtDistance(d + ahead, EndOfPath.Stop);
        var to = p - pos;
        to.Y = 0f;
        var result = to.Length() < 1e-5f ? Vector3.Zero : Vector3.Normalize(to);

        if (_deferHeading) { _headingPath = path; _headingAt = d; }
        else SetHeading(path, d);
        return result;
    }

    private IEnumerator Recheck()
    {
        // The pause keeps a runner still near a lane's end from asking for another lane on every
        // step.
        yield return new WaitForSeconds(0.5f);
        Cancheck = true;
        _recheckRoutine = null;
    }

    /// <summary>The lane constraint: put a runner that drifted sideways back on its lane, and aim its velocity along it.</summary>
    public void ConstraintChar()
    {
        var body = charScript;
        if (body is null) return;
        // While the runner is being forced, its velocity is zeroed once, guarded by the flag, and
        // the lane neither moves nor steers it.
        if (body.isForcing)
        {
            if (!body.charControlDidResetVel)
            {
                body.charControlDidResetVel = true;
                body.SetRagdollVelocityZero();
            }
            return;
        }
        var hip = body.hipRb;
        var ctrl = body.charControllerRb;
        if (canPlay && body.charPath is { IsDestroyed: false } holder && holder.Path.VertexCount >= 2)
        {
            var mask = TimingGameControl.Current.waterLayer;
            if (ctrl is { IsDestroyed: false }) Snap(ctrl, holder.Path, mask);
            if (hip is { IsDestroyed: false }) Snap(hip, holder.Path, mask);
        }
        if (hip is { IsDestroyed: false }) ReAim(hip);
        if (ctrl is { IsDestroyed: false }) ReAim(ctrl);
        // The throw is over once the cooldown has ended and the runner no longer moves back.
        if (_recoiling && !state.pushedBack && (ctrl is not { IsDestroyed: false } || BackAlongLane(ctrl) is null)) _recoiling = false;
    }

    /// <summary>Threshold of the lane constraint: closer than this to the lane is left alone.</summary>
    public const float LaneTolerance = 0.1f;

    private static void Snap(Rigidbody body, VertexPath path, LayerMask mask)
    {
        var pos = body.Position;
        // Measures from the point hit below the body when the mask finds one, else from the body
        // itself. An empty mask skips the ray.
        var probe = mask.Value != 0 && Physics.Raycast(pos, -Vector3.UnitY, out var hit, 250f, mask, QueryTriggerInteraction.Ignore) ? hit.Point : pos;
        var c = path.GetClosestPointOnPath(probe);
        var dx = probe.X - c.X;
        var dz = probe.Z - c.Z;
        // Compares squared horizontal distance: 0.06 and 0.06 give 0.0072, under 0.01, and are
        // left; 0.08 and 0.08 give 0.0128 and snap. Height is kept, so falls and jumps go on.
        if (dx * dx + dz * dz >= LaneTolerance * LaneTolerance) body.Position = new Vector3(c.X, pos.Y, c.Z);
    }

    private void ReAim(Rigidbody body)
    {
        var v = body.Velocity;
        var flat = MathF.Sqrt(v.X * v.X + v.Z * v.Z);
        var dir = GetPathDirection(body, false);
        // The forward look-ahead would turn a push-back's throw round within a few steps.
        if (_recoiling && BackAlongLane(body) is { } back) dir = back;
        // Turns the horizontal velocity without changing its size and keeps the vertical part: (3,
        // −2, 4) along +Z becomes (0, −2, 5). A zero direction at the lane's end removes the
        // horizontal speed.
        body.Velocity = dir * flat + new Vector3(0f, v.Y, 0f);
    }

    /// <summary>The lane's backward direction at the body when the body moves back along the lane; null otherwise.</summary>
    private Vector3? BackAlongLane(Rigidbody body)
    {
        if (charScript?.charPath is not { IsDestroyed: false } holder || holder.Path.VertexCount < 2) return null;
        var path = holder.Path;
        var t = path.GetDirectionAtDistance(path.GetClosestDistanceAlongPath(body.Position));
        t.Y = 0f;
        var v = body.Velocity;
        // Standing still counts as not moving back, which is what lets ConstraintChar end the
        // recoil.
        if (t.LengthSquared() < 1e-8f || v.X * t.X + v.Z * t.Z >= 0f) return null;
        return -Vector3.Normalize(t);
    }
}
