using System.Numerics;
using Trilane.Platform;

namespace Trilane;

/// <summary>
/// The drill, worn on the head: once it has a rider it drives forward at a fixed speed and the finger
/// tilts it (lifted and fully held give the two ends of <see cref="minMaxLocalXAngle"/>), carving through
/// its dig layer. A drilling effect shows while there is dirt just ahead. It lets go at its last point.
/// </summary>
public class DrillVehicle : TimingVehicle
{
    public Vector2 minMaxLocalXAngle = new(-22f, 22f);
    public float vehicleVelocity = 10f;
    public float smoothMultiplier = 5f;
    public DigLayer? digScript;
    public float targetXAngle;
    public float smoothTargetX;
    public float startLocalX;
    public bool ParticleBool;
    public SceneObject? Particle;
    /// <summary>The bit, spun while the drill drives (looks only).</summary>
    public Transform? spinningBit;

    /// <summary>Where the drilling effect looks for dirt: this far ahead, in a sphere of this radius.</summary>
    public const float ProbeAhead = 2.5f, ProbeRadius = 0.5f;
    /// <summary>Degrees a second the bit turns.</summary>
    public const float BitSpin = 900f;

    [NotCopied] private readonly Collider[] _probe = new Collider[4];
    // The velocity the whole rider was last given, and the drive's own.
    private Vector3 _carrying, _drive;

    protected override void Awake()
    {
        base.Awake();
        // The drilling effect first shows mid-ride: its particles take their buffers with the level instead.
        if (Particle is not null)
            foreach (var ps in Particle.GetComponentsInChildren<ParticleSystem>(includeInactive: true)) ps.ReserveBuffer();
    }

    public override void OnGainControl()
    {
        base.OnGainControl();
        digScript?.StartLayer(Transform);
        if (vehicleRb is { } body)
        {
            // Worn, the body hangs under the head, and the head follows the body each frame: a tilt taken
            // relative to the head would turn the head, and so the tilt, again every frame. It drives from
            // the ride's own place instead, still fixed to the head.
            if (parentOfRigidbodies is { } home && body.Transform.Parent != home) body.Transform.SetParent(home, worldPositionStays: true);
            body.IsKinematic = false;
            startLocalX = body.Transform.LocalPosition.X;
        }
        // Worn rides are run under; this one carries its rider instead, limp, until it lets go.
        currentCharScript?.ragdollController?.SetState(PuppetState.Unpinned);
        _carrying = _drive = currentCharScript?.hipRb?.Velocity ?? Vector3.Zero;
        if (!isCharBot) DrillHint.ShowOnce();
    }

    public override void OnLoseControl()
    {
        base.OnLoseControl();
        if (vehicleRb is { } body) body.UseGravity = true;
        isControlling = false;
        digScript?.EndLayer();
    }

    protected override void Update()
    {
        if (isControlling) CarryRider();
        BaseUpdate();
        if (isControlling) Drive(Time.DeltaTime);
    }

    // The head is put on the drill each frame; the rest of the body goes with it, at the drill's pace, and
    // keeps only its own swing under the head. A limp body pulled by its head alone trails so far behind at
    // this speed that the neck stretches apart.
    private void CarryRider()
    {
        if (currentCharScript is not { puppetHeadRb: { } head } rider || currentSnap?.jointTransform is not { } joint) return;
        var shift = joint.Position - head.Position;
        IReadOnlyList<Rigidbody> parts = rider.ragdollController is { } ragdoll ? ragdoll.Bodies : rider.puppetRbs;
        for (int i = 0; i < parts.Count; i++)
        {
            var part = parts[i];
            if (part is not { IsDestroyed: false, IsKinematic: false } || part == head) continue;
            part.Position += shift;
            part.Velocity = _drive + (part.Velocity - _carrying);
        }
        _carrying = _drive;
    }

    private void Drive(float dt)
    {
        var e = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = new Vector3(e.X, 0f, 0f);
        float input = currentCharScript?.charControlTiming?.inputBetweenMinusOneAndOne ?? 0f;
        targetXAngle = minMaxLocalXAngle.X + (minMaxLocalXAngle.Y - minMaxLocalXAngle.X) * Math.Clamp((input + 1f) * 0.5f, 0f, 1f);
        smoothTargetX += (targetXAngle - smoothTargetX) * Math.Clamp(dt * smoothMultiplier, 0f, 1f);
        if (vehicleRb is { } body)
        {
            var t = body.Transform;
            var be = t.LocalEulerAngles;
            t.LocalEulerAngles = new Vector3(smoothTargetX, be.Y, be.Z);
            var lp = t.LocalPosition;
            t.LocalPosition = new Vector3(startLocalX, lp.Y, lp.Z);
            body.Velocity = _drive = t.Forward * vehicleVelocity;
        }
        if (spinningBit is not null) spinningBit.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, BitSpin * dt * MathF.PI / 180f);

        var probe = Transform.Position + Transform.Forward * ProbeAhead;
        bool dirt = Physics.OverlapSphereNonAlloc(probe, ProbeRadius, _probe, DigLayer.Mask, QueryTriggerInteraction.Ignore) > 0;
        if (dirt != ParticleBool)
        {
            ParticleBool = dirt;
            Particle?.SetActive(dirt);
        }
    }
}
