using System.Collections;
using System.Numerics;
using Trilane.Platform;

namespace Trilane;

/// <summary>
/// The base of every ride: catches through its snap points, carries one rider at a time, keeps the
/// rider's head at the current joint, moves the camera's follow point with the ride and lets go
/// (plug-out, optional push-off, optional vanish). Families add their motion and decide the release.
/// </summary>
public class TimingVehicle : Behaviour
{
    public bool shouldChangeConstraint;
    public bool doHaveLastT = true;
    public bool shouldChangeTheCamera = true;
    public bool isEndGame;
    public bool shouldAddForce;
    public float forceAmount = 12f;
    public float forceDuration = 0.1f;
    public Transform? cameraLerpTransform;
    public List<TimingSnap> timingSnaps = new();
    public TimingSnap? currentSnap;
    public ConfigurableJoint? currentTargetJoint;
    public Transform? lastTransform;
    public Transform? parentOfRigidbodies;
    public Rigidbody? vehicleRb;
    public bool vanishOnDetach;
    public float vanishDelay = 0.5f;
    public List<Rigidbody> allRigidbodies = new();
    public bool isControlling;
    public Vector3 startOffset;
    public Vector3 cameraLerpMovePos;
    public LevelScript? currentLevel;
    public RigidbodyConstraints noneConstraint = RigidbodyConstraints.None;
    public Dictionary<Rigidbody, RigidbodyConstraints> rigidbodiesAndConstraints = new();
    public List<Rigidbody> kinematicRigidbodies = new();
    public IReadOnlyList<Finger> fingers = [];
    public TimingCharacterScript? currentCharScript;
    public bool isCharBot;
    public bool shouldBotLeave;
    public List<Transform> destroyTransforms = new();
    public SceneObject? destroyParent;
    public Coroutine? shrinkRoutine;
    public Coroutine? forceRoutine;

    private bool _started;
    private TimingCharacterScript? _forcedRider;

    protected override void Awake()
    {
        currentLevel = LevelManager.currentLevel;
        Collect();
        if (currentLevel is not null) currentLevel.OnPlatformsInitiated += RunCustomStart;
    }

    // The ride's parts: found when created from a template; a ride assembled in code after it woke
    // (tests, demo stages) is found again at start.
    private void Collect()
    {
        timingSnaps.Clear();
        SceneObject.GetComponentsInChildren(timingSnaps, includeInactive: true);
        if (shouldChangeTheCamera && cameraLerpTransform is not null && vehicleRb is not null)
            startOffset = cameraLerpTransform.Position - vehicleRb.Transform.Position;
        if (isEndGame && parentOfRigidbodies is not null)
        {
            allRigidbodies.Clear(); kinematicRigidbodies.Clear(); rigidbodiesAndConstraints.Clear();
            parentOfRigidbodies.SceneObject.GetComponentsInChildren(allRigidbodies, includeInactive: true);
            foreach (var rb in allRigidbodies)
            {
                rigidbodiesAndConstraints[rb] = rb.Constraints;
                if (rb.IsKinematic) kinematicRigidbodies.Add(rb);
            }
        }
    }

    // A ride outside any level (a demo stage) starts its motion on its own.
    protected override void Start()
    {
        if (timingSnaps.Count == 0 || (vehicleRb is not null && startOffset == Vector3.Zero)) Collect();
        if (currentLevel is null) RunCustomStart();
    }

    protected override void OnDestroy()
    {
        if (currentLevel is not null) currentLevel.OnPlatformsInitiated -= RunCustomStart;
    }

    /// <summary>The level's platforms are ready: the ride starts its own motion (once).</summary>
    public void PlatformsReady() => RunCustomStart();

    private void RunCustomStart()
    {
        if (_started || IsDestroyed) return;
        _started = true;
        CustomStart();
    }

    public virtual void CustomStart() { }

    public TimingCharacterScript? GetCurrentCharacterScript() => currentCharScript;

    public bool GetIsControlling() => isControlling;

    /// <summary>The single switch between carrying and not carrying.</summary>
    public void ChangeControl(bool doControl, TimingSnap? newSnap, TimingCharacterScript? tempCharScript)
    {
        if (doControl == isControlling) return;
        currentCharScript = tempCharScript;
        isControlling = doControl;
        if (doControl)
        {
            currentSnap = newSnap;
            isCharBot = tempCharScript?.isBot ?? false;
            OnGainControl();
        }
        else
        {
            if (currentTargetJoint is not null) currentTargetJoint.ConnectedBody = null;
            OnLoseControl();
        }
    }

    public virtual void DetachPuppet() => ChangeControl(false, currentSnap, currentCharScript);

    public void DeactivateVehicle() => ChangeControl(false, currentSnap, currentCharScript);

    /// <summary>Called by a snap point at the catch, before control is taken.</summary>
    public virtual void OnHeadSnap(TimingCharacterScript tempCharScript, ConfigurableJoint? headJoint)
    {
        // A second head on a carrying ride must not steal the first rider's joint; the snap frees it.
        if (isControlling && !ReferenceEquals(tempCharScript, currentCharScript)) return;
        currentTargetJoint = headJoint;
        var animator = tempCharScript.ragdollController?.TargetAnimator;
        if (animator is not null && animator.HasState("tempState")) animator.Play("tempState");
        if (!tempCharScript.isBot)
        {
            RideFeedback.PlugShake();
            UIManager.Instance?.ActivatePlugInFeedback();
            RideFeedback.MediumHaptic();
            SoundManager.I?.Play("plugIn");
        }
        var at = headJoint?.Transform ?? Transform;
        ObjectPooler.SpawnFromPool(ObjectType.PlugIn, at.Position, at.Rotation, null);
    }

    public virtual void OnGainControl()
    {
        var control = currentCharScript?.charControlTiming;
        if (shouldChangeConstraint && control is not null) control.isConstraintActive = false;
        if (shouldChangeTheCamera)
            CameraManager.I?.ChangeLerpTargetTransform(cameraLerpTransform, vehicleRb?.Transform, startOffset, -1f, false);
    }

    public virtual void OnLoseControl()
    {
        var rider = currentCharScript;
        var control = rider?.charControlTiming;
        if (shouldChangeConstraint && control is not null) control.isConstraintActive = true;
        if (control?.currentSnap is { shouldKillPuppet: false } && vehicleRb is not null)
            DropWornRide(rider);
        // Back to the player camera's own follow point, looking at the player, once the ride is behind it.
        if (shouldChangeTheCamera && LevelManager.currentLevel?.playerThirdPerson is { } player)
            CameraManager.I?.ReturnToPlayerAfterRide(this, player);
        var at = currentTargetJoint?.Transform ?? Transform;
        ObjectPooler.SpawnFromPool(ObjectType.PlugOut, at.Position, at.Rotation, null);
        if (rider is not null && !rider.isBot) SoundManager.I?.Play("plugOut");
        var releasingSnap = currentSnap;
        currentTargetJoint = null;
        if (control is not null) control.currentSnap = null;
        if (rider is not null)
        {
            if (shouldAddForce)
            {
                StopForce();
                _forcedRider = rider;
                forceRoutine = StartCoroutine(ForceRoutine(rider, releasingSnap));
            }
            else FreeRider(rider);
        }
        currentSnap = null;
        if (vanishOnDetach && destroyTransforms.Count > 0)
        {
            destroyParent = new SceneObject("destroyParent", currentLevel?._levelRoadParent ?? Transform.Parent);
            StopCoroutine(shrinkRoutine);
            shrinkRoutine = StartCoroutine(ShrinkAndDestroy());
        }
    }

    private void DropWornRide(TimingCharacterScript? rider)
    {
        rider?.ragdollController?.TakeOffRide();
        vehicleRb!.Transform.SetParent(parentOfRigidbodies ?? Transform, worldPositionStays: true);
        vehicleRb.IsKinematic = false;
        vehicleRb.UseGravity = true;
    }

    /// <summary>
    /// A kinematic worn ride has just been put on the head: its physics body jumps there with its
    /// transform (else it takes the move as one step's velocity and throws its wearer), and the head
    /// carries it by parenting alone: joined to a body that trails the head by a step, the head would
    /// be dragged back every step.
    /// </summary>
    protected void SettleOnHead()
    {
        if (vehicleRb is not { IsDestroyed: false, IsKinematic: true } rb || currentSnap is not { shouldKillPuppet: false }) return;
        rb.Position = rb.Transform.Position;
        rb.Rotation = rb.Transform.Rotation;
        if (rb.SceneObject.GetComponent<FixedJoint>() is { } joint) Destroy(joint);
    }

    /// <summary>The rider is alive, out of the vehicle and back under its own control.</summary>
    protected static void FreeRider(TimingCharacterScript rider)
    {
        rider.ragdollController?.SetAlive();
        rider.isInVehicle = false;
        rider.ragdollController?.OnExitVehicle();
    }

    // A push stopped half-way still hands its rider back, so two releases never strand one.
    private void StopForce()
    {
        if (forceRoutine is null || _forcedRider is not { } rider) return;
        StopCoroutine(forceRoutine);
        EndForce(rider);
    }

    // The push is over, run out or stopped: the rider is handed back.
    private void EndForce(TimingCharacterScript rider)
    {
        forceRoutine = null;
        _forcedRider = null;
        if (rider.ragdollController is { } r) r.CanGetUpByItself = true;
        rider.isForcing = false;
        rider.charControlDidResetVel = false;
        FreeRider(rider);
    }

    /// <summary>
    /// The rider has reached the release point (<see cref="shouldBotLeave"/>): consumes the flag and lets
    /// go <paramref name="endDelay"/> seconds later. True when it did, so the ride can stop its motion.
    /// </summary>
    protected bool LeaveAtReleasePoint(float endDelay)
    {
        if (!shouldBotLeave) return false;
        shouldBotLeave = false;
        LetGoAfter(endDelay);
        return true;
    }

    /// <summary>Lets the current rider go after <paramref name="delay"/> seconds, then runs <paramref name="then"/>.</summary>
    protected void LetGoAfter(float delay, Action? then = null)
    {
        UtilityRoutines.Instance.DelayedCall(delay, () =>
        {
            if (IsDestroyed) return;
            ChangeControl(false, currentSnap, currentCharScript);
            then?.Invoke();
        });
    }

    // ---- Timing a run at the ride (only the autopilot asks) ----

    /// <summary>
    /// Where a runner coming down the lane has its head caught, or null if this ride catches nobody
    /// that way. Each ride family knows its own shape.
    /// </summary>
    public virtual Vector3? CatchPoint() => null;

    /// <summary>Where <paramref name="snap"/> will be <paramref name="seconds"/> from now if the ride goes on as it moves now.</summary>
    public virtual Vector3 PredictSnapPosition(TimingSnap snap, float seconds) => snap.Transform.Position;

    /// <summary>Whether a runner reaching <paramref name="snap"/> would be carried (a used snap catches no one).</summary>
    public virtual bool Carries(TimingSnap snap) => !snap.DidSnap;

    /// <summary>Whether this ride reads its rider's tilt, so a vertical drag of the finger tilts the rider while it is worn.</summary>
    public virtual bool ReadsTilt => false;

    public virtual void OnFingerDown() { }
    public virtual void OnFingerSet() { }
    public virtual void OnFingerUp() { }

    /// <summary><see cref="UpdateFollowingTransform"/> as a tween callback, made once instead of with every tour's tween.</summary>
    protected Action FollowTransform => _followTransform ??= UpdateFollowingTransform;
    [NonSerialized] private Action? _followTransform;

    public void UpdateFollowingTransform()
    {
        if (!shouldChangeTheCamera || vehicleRb is null) return;
        cameraLerpMovePos = vehicleRb.Transform.Position + startOffset;
        if (cameraLerpTransform is not null) cameraLerpTransform.Position = cameraLerpMovePos;
    }

    public void FreezeUnfreezeRigidbodies(bool shouldFreeze)
    {
        foreach (var (rb, flags) in rigidbodiesAndConstraints)
            rb.Constraints = shouldFreeze ? flags : noneConstraint;
    }

    public void SetAllRigidbody(bool shouldSetKinematic)
    {
        foreach (var rb in allRigidbodies)
        {
            if (shouldSetKinematic)
            {
                rb.CollisionDetectionMode = CollisionDetectionMode.ContinuousSpeculative;
                rb.IsKinematic = true;
            }
            else if (!kinematicRigidbodies.Contains(rb))
            {
                rb.IsKinematic = false;
                rb.CollisionDetectionMode = CollisionDetectionMode.Continuous;
            }
        }
    }

    protected override void Update() => BaseUpdate();

    /// <summary>The shared per-frame step; derived rides with their own step run it first.</summary>
    protected void BaseUpdate()
    {
        UpdateFollowingTransform();
        fingers = Input.Fingers;
        if (!isControlling) return;
        var rider = currentCharScript;
        var head = rider?.puppetHeadRb;
        if (head is not null && currentTargetJoint is not null) head.Position = currentTargetJoint.Transform.Position;
        if (rider is { isBot: false } && fingers.Count > 0)
        {
            var f = fingers[0];
            if (f.WentDown) OnFingerDown();
            else if (f.IsHeld) OnFingerSet();
            else if (f.WentUp) OnFingerUp();
        }
        if (doHaveLastT && lastTransform is not null && lastTransform.Position.Z - Transform.Position.Z < float.Epsilon)
            ChangeControl(false, currentSnap, currentCharScript);
        if (isControlling && currentCharScript is { } r && currentSnap is { jointTransform: { } jt } && r.puppetHeadRb is { } h)
        {
            h.Rotation = jt.Rotation;
            h.Position = jt.Position;
        }
    }

    protected override void FixedUpdate()
    {
        if (shouldChangeTheCamera) UpdateFollowingTransform();
    }

    public IEnumerator ForceRoutine(TimingCharacterScript rider, TimingSnap? snap)
    {
        float timer = 0f;
        var forward = snap?.onLoseControlForceT?.Forward ?? Transform.Forward;
        var dir = Mathx.Normalized(forward);
        rider.isForcing = true;
        while (!rider.charControlDidResetVel) yield return WaitForFixedUpdate.Instance;
        rider.SetRagdollVelocityZero();
        if (rider.ragdollController is { } r) r.CanGetUpByItself = false;
        float mass = TimingGameControl.Current.charRagDollMass;
        while (timer < forceDuration)
        {
            rider.hipRb?.AddForce(dir * (mass * forceAmount), ForceMode.Force);
            timer += Time.FixedDeltaTime;
            yield return WaitForFixedUpdate.Instance;
        }
        EndForce(rider);
    }

    public IEnumerator ShrinkAndDestroy()
    {
        yield return new WaitForSeconds(vanishDelay);
        var parent = destroyParent!;
        parent.Transform.Position = destroyTransforms[0].Position;
        parent.Transform.LocalScale = Vector3.One;
        foreach (var t in destroyTransforms) t.SetParent(parent.Transform, worldPositionStays: true);
        while (true)
        {
            yield return WaitForEndOfFrame.Instance;
            var s = parent.Transform.LocalScale;
            parent.Transform.LocalScale = s * (s.X - 0.03f);
            if (parent.Transform.LocalScale.X <= 0.07f) break;
        }
        Destroy(SceneObject);
        Destroy(parent);
    }
}
