using System.Collections;
using System.Numerics;

namespace Trilane.Platform;

/// <summary>
/// The third-person body of a runner: a dynamic capsule with frozen rotation on the "Character" layer.
/// Each physics step it reads <see cref="Control"/> (from <see cref="Provider"/> when set), checks the
/// ground (a ray, a sphere cast where the ray misses), turns toward the look point, runs along the move
/// vector, jumps, and keeps continuous collision on only while launched, airborne or fast. While the
/// ragdoll is down it stands where the body lies, so the runner gets up there.
/// <para>A push-back launch (<see cref="ControlState.pushedBack"/> rising) stops the running sequences and
/// changes the velocity to pushDir × pushBackPow, the change added in three equal parts over three
/// physics steps (<see cref="PushBackSequence"/>).</para>
/// </summary>
[ExecutionOrder(-200)]
public sealed class RunnerController : Behaviour
{
    /// <summary>Ground speed at a full move (m/s), before the animation speed multiplier. Default value: 5.5 m/s.</summary>
    public float RunSpeed = 5.5f;
    /// <summary>Turn rate toward the look point (degrees/s). Default value: 720.</summary>
    public float TurnSpeed = 720f;
    /// <summary>How fast the ground speed reaches the wanted speed (m/s²). Default value: 40.</summary>
    public float GroundAcceleration = 40f;
    /// <summary>The ground acceleration (m/s²) for <see cref="RecoverySeconds"/> after a launch. Default value: 6.</summary>
    public float RecoveringAcceleration = 6f;
    /// <summary>Seconds of <see cref="RecoveringAcceleration"/> after a launch. Default value: 0.45 s.</summary>
    public float RecoverySeconds = 0.45f;
    /// <summary>Upward speed of a jump (m/s). Default value: 6.5.</summary>
    public float JumpPower = 6.5f;
    /// <summary>Air steering rate (1/s) toward <see cref="AirSpeed"/>. Default value: 2.</summary>
    public float AirControl = 2f;
    /// <summary>Speed along the move vector in the air and at a jump (m/s). Default value: 5.5.</summary>
    public float AirSpeed = 5.5f;
    /// <summary>Capsule radius and height (m), for the ground check. Default values: 0.35 and 1.6.</summary>
    public float Radius = 0.35f, Height = 1.6f;
    /// <summary>How far below the feet (m) the ground still counts as under them. Default value: 0.12.</summary>
    public float GroundCheckDistance = 0.12f;

    /// <summary>The ground check's sphere is this share of the capsule radius.</summary>
    public const float GroundProbeRadiusShare = 0.9f;
    /// <summary>Extra height (m) above the capsule bottom the ground check starts from, and extra reach below it.</summary>
    public const float GroundProbeMargin = 0.05f;
    /// <summary>Rising faster than this (m/s) is never grounded, so a launch or jump leaves the ground at once.</summary>
    public const float MaxGroundedRiseSpeed = 3f;
    /// <summary>Seconds before the next jump can start.</summary>
    public const float JumpCooldown = 0.25f;
    /// <summary>Physics steps a push-back launch spreads its velocity change over.</summary>
    public const int PushBackSteps = 3;

    public Rigidbody? Body;
    public ActiveRagdoll? Ragdoll;
    public CharacterAnimation? Animation;
    /// <summary>Fills the control state each step; without it <see cref="Control"/> is read as set.</summary>
    public ControlStateProvider? Provider;

    private ControlState _control;
    private bool _lastPushedBack, _launching;
    private float _jumpCooldown, _recovering;

    public ref ControlState Control => ref _control;
    public bool IsGrounded { get; private set; }
    public Vector3 GroundNormal { get; private set; } = Vector3.UnitY;
    /// <summary>Set by a launch made on the ground; cleared at the next grounded step without a jump.</summary>
    public bool IsPushing { get; private set; }
    public bool JumpedThisStep { get; private set; }
    public bool IsLaunching => _launching;
    public Coroutine? PushBackSequence { get; private set; }
    /// <summary>Ground speed wanted this step, after the animation speed multiplier.</summary>
    public float SpeedMultiplier => Animation?.animSpeedMultiplier ?? 1f;
    public bool IsDown => Ragdoll is { IsKinematicMode: false } r && r.State != PuppetState.Puppet;
    public bool IsStanding => Ragdoll is null || Ragdoll.State == PuppetState.Puppet;

    protected internal override void Awake()
    {
        RagdollLayers.Ensure();
        Body ??= GetComponent<Rigidbody>();
    }

    /// <summary>Jump strength (m/s up), air steering (1/s) and air run speed (m/s).</summary>
    public void SetJumpVariables(float newJumpPower, float newAirControl, float newAirSpeed)
    {
        if (float.IsFinite(newJumpPower)) JumpPower = MathF.Max(0f, newJumpPower);
        if (float.IsFinite(newAirControl)) AirControl = MathF.Max(0f, newAirControl);
        if (float.IsFinite(newAirSpeed)) AirSpeed = MathF.Max(0f, newAirSpeed);
    }

    public void StopPushBack()
    {
        if (PushBackSequence is not null) StopCoroutine(PushBackSequence);
        PushBackSequence = null;
        _launching = false;
    }

    /// <summary>Moves the runner at once (controller and ragdoll), at rest.</summary>
    public void Teleport(Vector3 position)
    {
        if (Body is null) return;
        Body.Position = position;
        Body.Velocity = Vector3.Zero;
        Ragdoll?.SnapToTarget();
    }

    protected internal override void FixedUpdate()
    {
        if (Body is null) return;
        var dt = Time.DeltaTime;
        Provider?.Invoke(ref _control);
        JumpedThisStep = false;
        if (_jumpCooldown > 0f) _jumpCooldown -= dt;
        if (_recovering > 0f) _recovering -= dt;
        CheckGround();

        var v = Body.Velocity;
        if (IsDown) v = FollowHips(v, dt);
        else
        {
            TurnTowardLook(dt);
            if (!_launching) v = Run(v, dt);
        }
        if (float.IsFinite(v.X + v.Y + v.Z)) Body.Velocity = v;
        CheckJump();
        ChooseCollisionDetection(dt);
    }

    // The capsule wraps the ragdoll, so what it meets counts as a hit on the chest.
    protected internal override void OnCollisionEnter(Collision collision) => Ragdoll?.ReceiveHit((int)HumanBone.Spine, collision, throughController: true);

    /// <summary>
    /// Ground under the feet: a sphere of <see cref="GroundProbeRadiusShare"/> of the radius swept down from
    /// just above the capsule bottom. A ray down the same line answers first: whatever it meets, the sphere's
    /// lowest point meets no later, so a ray hit within the sphere's reach plus its radius is ground. Only a miss
    /// (an edge, a gap) pays for the sweep.
    /// </summary>
    private void CheckGround()
    {
        var p = Body!.Position;
        var r = Radius * GroundProbeRadiusShare;
        var origin = p + new Vector3(0f, Radius + GroundProbeMargin, 0f);
        var reach = Radius - r + GroundProbeMargin + GroundCheckDistance;
        bool hitGround;
        RaycastHit hit;
        if (Physics.Raycast(origin, -Vector3.UnitY, out hit, reach + r, RagdollLayers.GroundMask, QueryTriggerInteraction.Ignore) && hit.Distance >= r)
            hitGround = true;
        else
            hitGround = Physics.SphereCast(origin, r, -Vector3.UnitY, out hit, reach, RagdollLayers.GroundMask, QueryTriggerInteraction.Ignore);
        IsGrounded = hitGround && Body.Velocity.Y < MaxGroundedRiseSpeed;
        GroundNormal = IsGrounded ? hit.Normal : Vector3.UnitY;
    }

    /// <summary>Share of the radius a step may cover on the ground before the sweep is needed anyway.</summary>
    public const float DiscreteStepShare = 0.5f;

    /// <summary>
    /// Continuous collision costs a sweep against the track every step, and a runner on its feet moves a small
    /// part of its radius per step, so it is on only while launched, in the air or moving fast.
    /// </summary>
    private void ChooseCollisionDetection(float dt)
    {
        var fast = Body!.Velocity.LengthSquared() * dt * dt > Radius * Radius * DiscreteStepShare * DiscreteStepShare;
        var mode = _launching || !IsGrounded || fast ? CollisionDetectionMode.ContinuousSpeculative : CollisionDetectionMode.Discrete;
        if (Body.CollisionDetectionMode != mode) Body.CollisionDetectionMode = mode;
    }

    private void TurnTowardLook(float dt)
    {
        var to = _control.lookPos - Body!.Position;
        to.Y = 0f;
        if (to.LengthSquared() < 1e-4f || !float.IsFinite(to.X + to.Z)) return;
        var want = Mathx.LookRotation(Vector3.Normalize(to));
        var now = Body.Rotation;
        var next = Mathx.RotateTowards(now, want, TurnSpeed * dt);
        if (Mathx.Angle(now, next) > 1e-3f) Body.Rotation = next;
    }

    private Vector3 Run(Vector3 v, float dt)
    {
        var move = Flat(_control.move);
        if (move.LengthSquared() > 1f) move = Vector3.Normalize(move);
        var horizontal = new Vector3(v.X, 0f, v.Z);
        if (IsGrounded)
        {
            var want = move * (RunSpeed * SpeedMultiplier);
            var accel = _recovering > 0f ? RecoveringAcceleration : GroundAcceleration;
            horizontal = Mathx.MoveTowards(horizontal, want, accel * dt);
        }
        else horizontal += (move * AirSpeed - horizontal) * Mathx.Clamp01(AirControl * dt);
        return new Vector3(horizontal.X, v.Y, horizontal.Z);
    }

    /// <summary>
    /// While the ragdoll is down the capsule stands where the body lies: on the ground under the hips, or,
    /// when nothing is under them (held over a gap by a ride), hanging a standing hip-height below. It is
    /// placed rather than pushed, so no other velocity rule can run it away from the body.
    /// </summary>
    private Vector3 FollowHips(Vector3 v, float dt)
    {
        var hips = Ragdoll!.HipBody.Position;
        if (!float.IsFinite(hips.X + hips.Y + hips.Z)) return v;
        var y = Physics.Raycast(hips, -Vector3.UnitY, out var hit, DownProbe, RagdollLayers.GroundMask, QueryTriggerInteraction.Ignore)
            ? hit.Point.Y
            : hips.Y - HangingHipHeight;
        Body!.Position = new Vector3(hips.X, y, hips.Z);
        return Vector3.Zero;
    }

    /// <summary>How far below the hips (m) a fallen runner looks for the ground.</summary>
    private const float DownProbe = 3f;
    /// <summary>Hip height (m) of a standing runner: a body held over a gap has its capsule this far below the hips.</summary>
    private const float HangingHipHeight = 0.9f;

    private void CheckJump()
    {
        var pushed = _control.pushedBack;
        var rising = pushed && !_lastPushedBack;
        _lastPushedBack = pushed;
        if (rising)
        {
            Launch();
            return;
        }
        if (_control.jump && IsGrounded && IsStanding && !_launching && _jumpCooldown <= 0f)
        {
            Body!.Velocity = Flat(_control.move) * AirSpeed + Vector3.UnitY * JumpPower;
            JumpedThisStep = true;
            IsGrounded = false;
            _jumpCooldown = JumpCooldown;
            Animation?.OnJumped();
        }
        if (IsGrounded && !JumpedThisStep && !_launching) IsPushing = false;
    }

    private void Launch()
    {
        StopAllCoroutines();
        var target = _control.pushDir * _control.pushBackPow;
        if (!float.IsFinite(target.X + target.Y + target.Z)) { Log.Error($"RunnerController on '{Name}': push-back velocity is not finite; ignored."); return; }
        if (IsGrounded) IsPushing = true;
        _recovering = RecoverySeconds;
        PushBackSequence = StartCoroutine(PushBack(target));
    }

    private IEnumerator PushBack(Vector3 target)
    {
        _launching = true;
        var part = (target - Body!.Velocity) / PushBackSteps;
        for (int i = 0; i < PushBackSteps; i++)
        {
            Body.AddForce(part, ForceMode.VelocityChange);
            yield return WaitForFixedUpdate.Instance;
        }
        _launching = false;
        PushBackSequence = null;
    }

    private static Vector3 Flat(Vector3 v) => float.IsFinite(v.X + v.Z) ? new Vector3(v.X, 0f, v.Z) : Vector3.Zero;
}
