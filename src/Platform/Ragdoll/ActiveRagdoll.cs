using System.Numerics;

namespace Trilane.Platform;

/// <summary>
/// A physics ragdoll that follows an animated target skeleton.
/// <para><b>Bodies.</b> One dynamic body per bone of <see cref="HumanoidSkeleton"/> (hips, spine, head, upper and
/// lower arms and legs), a capsule or sphere from the bone's segment, all on the "PuppetMaster" layer, which meets
/// neither itself nor the controller's "Character" layer: no self-collision, and ragdolls never touch each other
/// (runners bump through their capsules).</para>
/// <para><b>Joints.</b> Each body hangs from its parent bone's body: ball sockets with a swing cone and twist limits
/// for the spine, neck, shoulders and hips; hinges for the elbows and knees.</para>
/// <para><b>Muscles.</b> The ball sockets' angular drives aim at the target bone's local rotation; the hinges' motors
/// turn at a speed proportional to the angle still to go. Full strength while standing, weak when unpinned, off when dead.</para>
/// <para><b>Pins.</b> A spring-damper acceleration pulls each body toward its target bone's world pose (position and
/// rotation), scaled by <see cref="PinWeight"/> × <see cref="PinWeightMultiplier"/> × the muscle's own weights.</para>
/// <para><b>States.</b> Puppet (standing) → Unpinned (lost balance: a hit above <see cref="CollisionThreshold"/>,
/// or the hips dragged too far from their target) → gets up after <see cref="GetUpDelay"/> when
/// <see cref="CanGetUpByItself"/> (plays the get-up clip and blends the pins back). Dead is limp and only leaves
/// through <see cref="SetAlive"/> (to Unpinned, then up). Leaving Puppet raises <see cref="OnLoseBalance"/>,
/// entering it <see cref="OnRegainBalance"/>, once per change.</para>
/// <para><b>Colliders, pinned and unpinned.</b> A pinned muscle's collider slides (low friction) so a running
/// body's limbs skim past what they brush; an unpinned one grips (high friction) so a fallen body stops
/// instead of skating. The layer stays "PuppetMaster" either way.</para>
/// <para><b>A worn ride.</b> A ride fixed on the head (<see cref="WearRide"/>) never knocks its wearer down: while
/// worn, hits are ignored and the balance check is off; the head's pin lets go (the neck muscle and the fixed
/// joint carry the ride) while the hips stay pinned at full weight to the controller, so the legs keep running
/// the animation underneath. The ride's colliders move to "PuppetMaster" so it never fights its wearer's body.
/// Only <see cref="TakeOffRide"/> or an explicit <see cref="SetState"/> changes that.</para>
/// </summary>
public sealed class ActiveRagdoll : Behaviour
{
    public Muscle[] Muscles = [];
    public Animator? TargetAnimator;
    public HumanoidSkeleton? TargetSkeleton;
    /// <summary>The target animator's state played on getting up; nothing plays when null or absent.</summary>
    public string? GetUpState;

    /// <summary>
    /// Master pin weight, 0..1: how hard the standing state pulls the bodies onto the animation, multiplied
    /// by <see cref="PinWeightMultiplier"/> and each muscle's own weights. Default value: 1.
    /// </summary>
    public float PinWeight = 1f;
    /// <summary>Multiplier of <see cref="PinWeight"/>, 0..1. Default value: 1.</summary>
    public float PinWeightMultiplier = 1f;
    /// <summary>Pin spring toward the target position (1/s², an acceleration per metre off). Default value: 600.</summary>
    public float PinSpring = 600f;
    /// <summary>Pin damper toward the target velocity (1/s, an acceleration per m/s off). Default value: 40.</summary>
    public float PinDamper = 40f;
    /// <summary>Pin spring toward the target rotation (1/s², an angular acceleration per radian off). Default value: 500.</summary>
    public float PinAngularSpring = 500f;
    /// <summary>Pin damper toward the target angular velocity (1/s). Default value: 40.</summary>
    public float PinAngularDamper = 40f;
    /// <summary>Joint drive spring of the ball sockets at full strength (N·m per radian). Default value: <see cref="DefaultMuscleSpring"/>.</summary>
    public float MuscleSpring = DefaultMuscleSpring;
    /// <summary>Joint drive damper of the ball sockets at full strength (N·m per rad/s). Default value: <see cref="DefaultMuscleDamper"/>.</summary>
    public float MuscleDamper = DefaultMuscleDamper;
    /// <summary>Share of each muscle's strength left while unpinned, 0..1. Default value: 0.12.</summary>
    public float UnpinnedMuscleWeight = 0.12f;
    /// <summary>Hinge motor speed per degree still to turn (1/s), up to <see cref="MaxHingeSpeed"/>. Default value: 14.</summary>
    public float HingeGain = 14f;

    /// <summary>
    /// A hit whose strength (m/s, see <see cref="ReceiveHit"/>) is above this knocks the runner down;
    /// 40,000,000 means never. Default value: 7 m/s.
    /// </summary>
    public float CollisionThreshold = 7f;
    /// <summary>Hips this far (m) from their target while standing also lose balance; 0 turns the check off. Default value: 0.6 m.</summary>
    public float LoseBalanceDistance = 0.6f;
    /// <summary>An unpinned runner gets up by itself after <see cref="GetUpDelay"/>. Default value: true.</summary>
    public bool CanGetUpByItself = true;
    /// <summary>Seconds down before getting up by itself. Default value: 1.4 s.</summary>
    public float GetUpDelay = 1.4f;
    /// <summary>The hips must be slower than this (m/s) to get up. Default value: 1.5 m/s.</summary>
    public float GetUpMaxSpeed = 1.5f;
    /// <summary>Seconds for the pins to blend back in after getting up. Default value: 0.5 s.</summary>
    public float PinBlendTime = 0.5f;
    /// <summary>Friction of a pinned muscle's collider, so running limbs skim past what they brush. Default value: 0.2.</summary>
    public float PinnedFriction = 0.2f;
    /// <summary>Friction of an unpinned muscle's collider, so a fallen body stops instead of skating. Default value: 0.8.</summary>
    public float UnpinnedFriction = 0.8f;

    /// <summary>Default of <see cref="MuscleSpring"/> and the drive the builder gives new joints (N·m per radian).</summary>
    public const float DefaultMuscleSpring = 4000f;
    /// <summary>Default of <see cref="MuscleDamper"/> and the drive the builder gives new joints (N·m per rad/s).</summary>
    public const float DefaultMuscleDamper = 150f;
    /// <summary>Fastest a hinge motor turns toward its target (degrees/s).</summary>
    public const float MaxHingeSpeed = 900f;
    /// <summary>Weakest joint drive (N·m): a drive of zero would rebuild the joint.</summary>
    public const float MinDriveStrength = 1e-3f;
    /// <summary>Contacts whose normal points up more than this (the cosine of about 45°) are ground under the body, not hits.</summary>
    public const float GroundNormalY = 0.7f;
    /// <summary>Largest hit strength (m/s) a blow through the controller passes on to the bodies as a kick.</summary>
    public const float MaxKickStrength = 25f;
    /// <summary>Share of a knock-down's strength every body is kicked with.</summary>
    public const float KnockDownKickShare = 0.5f;
    /// <summary>Share of a lighter blow's strength the chest and head flinch with.</summary>
    public const float FlinchKickShare = 0.35f;
    /// <summary>Upward speed change (m/s) a knock-down adds to every body, so it is thrown rather than shoved.</summary>
    public const float KnockDownLift = 1.5f;
    /// <summary>Fastest target speed (m/s) the pins and mode switches follow: a teleported target is not chased at once.</summary>
    public const float MaxTargetSpeed = 30f;
    /// <summary>Fastest target angular speed (rad/s) the pins follow.</summary>
    public const float MaxTargetAngularSpeed = 40f;

    private PuppetState _state = PuppetState.Puppet;
    private float _stateTime, _pinBlend = 1f, _boostLeft, _muscleWeight = 1f;
    private bool _kinematic, _inVehicle;
    private Rigidbody? _ride;
    private FixedJoint? _rideJoint;
    private int[] _rideLayers = [];
    private Collider[] _rideColliders = [];
    private Rigidbody[] _bodies = [];

    public event Action? OnLoseBalance;
    public event Action? OnRegainBalance;

    public PuppetState State => _state;
    public bool IsKinematicMode => _kinematic;
    /// <summary>Share of the hit strength ignored (0..1) while boosted.</summary>
    public float Immunity { get; set; }
    public bool IsBoosted => Immunity > 0f;
    public bool IsWearingRide => _ride is not null;
    /// <summary>Strength of the last hit received, for tuning.</summary>
    public float LastHitStrength { get; private set; }
    /// <summary>Current pin blend after getting up (0..1).</summary>
    public float PinBlend => _pinBlend;

    public IReadOnlyList<Rigidbody> Bodies { get { EnsureBodies(); return _bodies; } }
    public Rigidbody HipBody => Muscles[(int)HumanBone.Hips].Body;
    public Rigidbody HeadBody => Muscles[(int)HumanBone.Head].Body;
    public Muscle Muscle(HumanBone bone) => Muscles[(int)bone];

    protected internal override void Awake() => RagdollLayers.Ensure();

    // Wired at Start: the builder fills the muscles after adding the component.
    protected internal override void Start()
    {
        if (Muscles.Length != HumanBones.Count) { Log.Error($"ActiveRagdoll on '{Name}' has {Muscles.Length} muscles, needs {HumanBones.Count}; it stays still."); Enabled = false; return; }
        EnsureBodies();
        for (int i = 0; i < Muscles.Length; i++)
            if (Muscles[i].Body.GetComponent<RagdollPart>() is { } part) { part.Ragdoll = this; part.Index = i; }
        SetUpColliders(pinned: true);
    }

    private void EnsureBodies()
    {
        if (_bodies.Length == Muscles.Length) return;
        _bodies = new Rigidbody[Muscles.Length];
        for (int i = 0; i < Muscles.Length; i++) _bodies[i] = Muscles[i].Body;
    }

    // ---- States ----

    public void SetState(PuppetState state)
    {
        if (state == _state) return;
        var previous = _state;
        _state = state;
        _stateTime = 0f;
        if (state == PuppetState.Puppet)
        {
            _pinBlend = 0f;
            SetUpColliders(pinned: true);
            RaiseSafely(OnRegainBalance);
        }
        else
        {
            SetUpColliders(pinned: false);
            if (previous == PuppetState.Puppet) RaiseSafely(OnLoseBalance);
        }
    }

    /// <summary>Back from dead: unpinned, then up by itself when allowed.</summary>
    public void SetAlive()
    {
        if (_state == PuppetState.Dead) SetState(PuppetState.Unpinned);
    }

    /// <summary>Gets up now: the get-up clip plays and the pins blend back in.</summary>
    public void GetUp()
    {
        foreach (var m in Muscles) m.PinWeightMultiplier = 1f;
        if (TargetAnimator is { } a && GetUpState is { } getUp && a.HasState(getUp)) a.Play(getUp);
        SetState(PuppetState.Puppet);
    }

    /// <summary>Ignores the <paramref name="immunity"/> share (0..1) of every hit for <paramref name="seconds"/> (default 3 s).</summary>
    public void Boost(float immunity, float seconds = 3f)
    {
        Immunity = Mathx.Clamp01(float.IsFinite(immunity) ? immunity : 0f);
        _boostLeft = float.IsFinite(seconds) ? MathF.Max(0f, seconds) : 0f;
    }

    // ---- Tags, modes, vehicles ----

    /// <summary>Tags the head and hips bodies, so triggers can tell whose part entered them.</summary>
    public void SetTags(RagdollTags tags)
    {
        HeadBody.SceneObject.Tag = tags.Head;
        HipBody.SceneObject.Tag = tags.Hips;
    }

    /// <summary>Physics drives the bodies (pins and muscles pull them toward the animation).</summary>
    public void SwitchToActiveMode()
    {
        if (!_kinematic) return;
        _kinematic = false;
        var dt = Time.FixedDeltaTime;
        foreach (var m in Muscles)
        {
            m.Body.IsKinematic = false;
            m.TargetPose(out var p, out _);
            m.Body.Velocity = m.hasLastTarget ? ClampSpeed((p - m.lastTargetPosition) / dt) : Vector3.Zero;
            m.Body.AngularVelocity = Vector3.Zero;
        }
    }

    /// <summary>The bodies turn kinematic and follow the animation exactly.</summary>
    public void SwitchToKinematicMode()
    {
        if (_kinematic) return;
        _kinematic = true;
        foreach (var m in Muscles) m.Body.IsKinematic = true;
    }

    public void OnEnterVehicle()
    {
        _inVehicle = true;
        SetState(PuppetState.Unpinned);
        if (IsBoosted) { Immunity = 0f; _boostLeft = 0f; }
        foreach (var m in Muscles) { m.PinWeightMultiplier = 0f; SetUpCollider(m, pinned: true); }
    }

    public void OnExitVehicle()
    {
        _inVehicle = false;
        SetState(PuppetState.Unpinned);
        if (IsBoosted) { Immunity = 0f; _boostLeft = 0f; }
        foreach (var m in Muscles) { m.PinWeightMultiplier = 0f; SetUpCollider(m, pinned: false); }
    }

    public void SetRagdollVelocityZero() => ZeroAllVelocities();

    public void ZeroAllVelocities()
    {
        foreach (var m in Muscles)
        {
            if (m.Body.IsKinematic) continue;
            m.Body.Velocity = Vector3.Zero;
            m.Body.AngularVelocity = Vector3.Zero;
        }
    }

    /// <summary>Puts every body on its target pose at rest (after a teleport of the controller).</summary>
    public void SnapToTarget()
    {
        foreach (var m in Muscles)
        {
            m.TargetPose(out var p, out var r);
            m.Body.Position = p;
            m.Body.Rotation = r;
            if (!m.Body.IsKinematic) { m.Body.Velocity = Vector3.Zero; m.Body.AngularVelocity = Vector3.Zero; }
            m.lastTargetPosition = p; m.lastTargetRotation = r; m.hasLastTarget = true;
        }
    }

    // ---- Worn rides ----

    /// <summary>Fixes <paramref name="ride"/> (placed on the head by the caller) to the head body; see the class notes.</summary>
    public void WearRide(Rigidbody ride)
    {
        if (ride is null || ride.IsDestroyed) { Log.Error($"ActiveRagdoll on '{Name}': no ride to wear."); return; }
        TakeOffRide();
        _ride = ride;
        _rideJoint = ride.SceneObject.AddComponent<FixedJoint>();
        _rideJoint.ConnectedBody = HeadBody;
        _rideColliders = ride.GetComponentsInChildren<Collider>(includeInactive: true);
        _rideLayers = new int[_rideColliders.Length];
        for (int i = 0; i < _rideColliders.Length; i++)
        {
            _rideLayers[i] = _rideColliders[i].SceneObject.Layer;
            _rideColliders[i].SceneObject.Layer = RagdollLayers.PuppetMaster;
        }
        // Entering the ride let the body go; a worn ride is run under, so it stands again at once.
        if (_state == PuppetState.Dead) return;
        foreach (var m in Muscles) m.PinWeightMultiplier = 1f;
        SetState(PuppetState.Puppet);
    }

    public void TakeOffRide()
    {
        if (_rideJoint is { IsDestroyed: false }) Destroy(_rideJoint);
        for (int i = 0; i < _rideColliders.Length; i++)
            if (!_rideColliders[i].IsDestroyed) _rideColliders[i].SceneObject.Layer = _rideLayers[i];
        _ride = null; _rideJoint = null; _rideColliders = []; _rideLayers = [];
    }

    // ---- Hits ----

    /// <summary>
    /// A part met something. Its strength is the part's speed into the contact times 2M/(m+M) (the speed change
    /// an elastic hit by a body of mass M gives a part of mass m; static and kinematic count as infinitely heavy),
    /// less the immunity share. Contacts pushing up from below (the ground) and the worn ride do not count.
    /// A hit on the controller's capsule (which wraps the ragdoll) arrives here as a hit on the chest and also
    /// kicks the bodies it would have reached: the chest and head flinch, and a knock-down throws the whole body.
    /// </summary>
    internal void ReceiveHit(int index, Collision collision, bool throughController = false)
    {
        if (_kinematic || _state != PuppetState.Puppet || _ride is not null || (uint)index >= (uint)Muscles.Length) return;
        var n = collision.Contact.Normal;
        if (n.Y > GroundNormalY) return;
        var other = collision.Rigidbody;
        if (other is not null && (ReferenceEquals(other, _ride) || other.SceneObject.Layer == RagdollLayers.PuppetMaster)) return;
        var speed = MathF.Abs(Vector3.Dot(collision.RelativeVelocity, n));
        var m = Muscles[index].Body.Mass;
        var factor = other is null || other.IsKinematic ? 2f : 2f * other.Mass / (m + other.Mass);
        var strength = speed * factor * (1f - Immunity);
        if (!float.IsFinite(strength)) return;
        LastHitStrength = strength;
        var down = strength > CollisionThreshold;
        if (throughController) Kick(n, Math.Min(strength, MaxKickStrength), down);
        if (down) SetState(PuppetState.Unpinned);
    }

    private void Kick(Vector3 direction, float strength, bool wholeBody)
    {
        direction = Mathx.Normalized(new Vector3(direction.X, MathF.Max(direction.Y, 0f), direction.Z));
        for (int i = 0; i < Muscles.Length; i++)
        {
            var bone = Muscles[i].Bone;
            var share = wholeBody ? KnockDownKickShare : bone is HumanBone.Spine or HumanBone.Head ? FlinchKickShare : 0f;
            if (share > 0f && !Muscles[i].Body.IsKinematic) Muscles[i].Body.AddForce(direction * (strength * share) + (wholeBody ? Vector3.UnitY * KnockDownLift : Vector3.Zero), ForceMode.VelocityChange);
        }
    }

    // ---- Per step ----

    protected internal override void FixedUpdate()
    {
        var dt = Time.DeltaTime;
        if (!(dt > 0f)) return;
        if (_boostLeft > 0f) { _boostLeft -= dt; if (_boostLeft <= 0f) Immunity = 0f; }
        if (_kinematic) { FollowKinematically(dt); return; }

        _stateTime += dt;
        switch (_state)
        {
            case PuppetState.Puppet:
                _pinBlend = PinBlendTime > 0f ? MathF.Min(1f, _pinBlend + dt / PinBlendTime) : 1f;
                _muscleWeight = 1f;
                break;
            case PuppetState.Unpinned:
                _muscleWeight = UnpinnedMuscleWeight;
                if (CanGetUpByItself && !_inVehicle && _stateTime >= GetUpDelay && HipBody.Velocity.Length() < GetUpMaxSpeed) GetUp();
                break;
            default:
                _muscleWeight = 0f;
                break;
        }

        var pinning = _state == PuppetState.Puppet;
        // The engine's clock and gravity sit behind a flow-local lookup: read them once a step, not per bone.
        var step = new PinStep(dt, Time.FixedDeltaTime, pinning ? Physics.Gravity : Vector3.Zero);
        for (int i = 0; i < Muscles.Length; i++)
        {
            var mu = Muscles[i];
            mu.TargetPose(out var tp, out var tr);
            Vector3 tv = Vector3.Zero, tw = Vector3.Zero;
            if (mu.hasLastTarget)
            {
                tv = ClampSpeed((tp - mu.lastTargetPosition) / dt);
                tw = AngularVelocityBetween(mu.lastTargetRotation, tr, dt);
            }
            mu.lastTargetPosition = tp; mu.lastTargetRotation = tr; mu.hasLastTarget = true;
            if (pinning) Pin(mu, PinWeightFor(mu), tp, tr, tv, tw, step);
            DriveJoint(mu);
        }

        if (pinning && _ride is null && _pinBlend >= 1f && LoseBalanceDistance > 0f)
        {
            var hips = Muscles[(int)HumanBone.Hips];
            if (Vector3.Distance(hips.Body.Position, hips.lastTargetPosition) > LoseBalanceDistance) SetState(PuppetState.Unpinned);
        }
    }

    private float PinWeightFor(Muscle m)
    {
        if (_ride is not null)
        {
            if (m.Bone == HumanBone.Head) return 0f;
            if (m.Bone == HumanBone.Hips) return _pinBlend;
        }
        return Mathx.Clamp01(PinWeight * PinWeightMultiplier * m.PinWeight * m.PinWeightMultiplier) * _pinBlend;
    }

    private readonly record struct PinStep(float DeltaTime, float FixedDeltaTime, Vector3 Gravity);

    private void Pin(Muscle m, float w, Vector3 tp, Quaternion tr, Vector3 tv, Vector3 tw, in PinStep step)
    {
        if (w <= 0f) return;
        var body = m.Body;
        // Aim where the target will be at the end of this step, so a running body does not trail it.
        var acc = w * (PinSpring * (tp + tv * step.DeltaTime - body.Position) + PinDamper * (tv - body.Velocity));
        if (body.UseGravity) acc -= w * step.Gravity;
        body.AddForce(acc, ForceMode.Acceleration);
        var err = Mathx.RotationVector(body.Rotation, tr);
        var spin = body.AngularVelocity;
        var alpha = w * (PinAngularSpring * err + PinAngularDamper * (tw - spin));
        // An angular acceleration over one fixed step, applied as the speed change it makes.
        body.AddSpinChange(alpha * step.FixedDeltaTime, spin);
    }

    private void DriveJoint(Muscle m)
    {
        var strength = MathF.Max(MinDriveStrength, m.Strength * _muscleWeight);
        var local = Quaternion.Normalize(Quaternion.Conjugate(m.RestLocal) * m.Target.LocalRotation);
        switch (m.Joint)
        {
            case ConfigurableJoint cj:
                cj.TargetRotation = local;
                cj.AngularDrive = new JointDrive(MuscleSpring, MuscleDamper, strength);
                break;
            case HingeJoint h:
                var target = TwistDegrees(local, Vector3.UnitX);
                var speed = Math.Clamp(HingeGain * Mathx.DeltaAngle(h.Angle, target), -MaxHingeSpeed, MaxHingeSpeed);
                h.Motor = new JointMotor(speed, strength);
                h.UseMotor = true;
                break;
        }
    }

    private void FollowKinematically(float dt)
    {
        foreach (var m in Muscles)
        {
            m.TargetPose(out var p, out var r);
            m.lastTargetPosition = p; m.lastTargetRotation = r; m.hasLastTarget = true;
            m.Body.MovePosition(p);
            m.Body.MoveRotation(r);
        }
    }

    private void SetUpColliders(bool pinned)
    {
        foreach (var m in Muscles) SetUpCollider(m, pinned);
    }

    private void SetUpCollider(Muscle m, bool pinned)
    {
        if (m.Collider is null || m.Collider.IsDestroyed) return;
        m.Collider.SceneObject.Layer = RagdollLayers.PuppetMaster;
        m.Collider.Friction = pinned ? PinnedFriction : UnpinnedFriction;
    }

    private void RaiseSafely(Action? handler)
    {
        try { handler?.Invoke(); }
        catch (Exception e) { Engine.CallbackFailed(e, this); }
    }

    // ---- Maths ----

    private static Vector3 ClampSpeed(Vector3 v) => float.IsFinite(v.X + v.Y + v.Z) ? Mathx.ClampMagnitude(v, MaxTargetSpeed) : Vector3.Zero;

    private static Vector3 AngularVelocityBetween(Quaternion a, Quaternion b, float dt)
    {
        var w = Mathx.AngularVelocity(a, b, dt);
        return float.IsFinite(w.X + w.Y + w.Z) ? Mathx.ClampMagnitude(w, MaxTargetAngularSpeed) : Vector3.Zero;
    }

    /// <summary>Signed twist of <paramref name="q"/> about a unit axis, in degrees.</summary>
    internal static float TwistDegrees(Quaternion q, Vector3 axis) =>
        Mathx.WrapAngle180(2f * MathF.Atan2(Vector3.Dot(new Vector3(q.X, q.Y, q.Z), axis), q.W) * Mathx.Rad2Deg);
}
