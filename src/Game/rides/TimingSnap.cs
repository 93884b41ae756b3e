using System.Numerics;
using Trilane.Platform;

namespace Trilane;

/// <summary>
/// Where a ride catches a runner's head. A holding snap pins the limp runner's head to its joint;
/// a worn snap puts the ride on the runner's head. Each snap catches once per level.
/// </summary>
public class TimingSnap : Behaviour
{
    public enum SnappedMovement { stable = 0, hammer = 1, hammerSlam = 2, normal = 3, stop = 4 }

    public Transform? jointTransform;
    public Transform? onLoseControlForceT;
    public bool shouldKillPuppet = true;
    public SnappedMovement movementType = SnappedMovement.normal;
    public float stableSpeed = 1f;
    public TimingCharacterScript? botCharScript;
    public Vector3 snapOffset;
    public ConfigurableJoint? headJoint;
    public TimingVehicle? currentVehicle;

    public bool DidSnap { get; set; }

    private Collider? _trigger;

    protected override void Start()
    {
        currentVehicle = GetComponentInParent<TimingVehicle>();
        headJoint = jointTransform?.SceneObject.GetComponent<ConfigurableJoint>();
        _trigger = GetComponent<Collider>();
        if (GetComponent<MeshRenderer>() is { } r) r.Enabled = false;
    }

    protected override void OnTriggerEnter(Collider other) => TryCatch(other);

    /// <summary>The catch for a head collider; false when nothing was caught.</summary>
    public bool TryCatch(Collider other)
    {
        if (!other.CompareTag("Head") && !other.CompareTag("BotHead")) return false;
        var runner = other.GetComponentInParent<TimingCharacterScript>();
        return runner is not null && Catch(runner);
    }

    public bool Catch(TimingCharacterScript runner)
    {
        if (DidSnap || headJoint?.ConnectedBody is not null || currentVehicle is null) return false;
        botCharScript = runner;
        runner.EnterVehicle();
        ActivateSnap(runner);
        if (currentVehicle.GetIsControlling() && !ReferenceEquals(currentVehicle.currentCharScript, runner))
        {
            LetGoOfExtraRider(runner);
            return true;
        }
        ActivateSnapVehicle(runner);
        return true;
    }

    public void ActivateSnap(TimingCharacterScript runner)
    {
        DidSnap = true;
        SnapHead(runner, true);
        if (shouldKillPuppet)
        {
            runner.ragdollController?.SetState(PuppetState.Dead);
            if (headJoint is not null) headJoint.ConnectedBody = runner.puppetHeadRb;
        }
        if (_trigger is not null) _trigger.Enabled = false;
    }

    public void SnapHead(TimingCharacterScript runner, bool shouldOnHeadSnap)
    {
        var head = runner.puppetHeadRb;
        if (shouldKillPuppet)
        {
            if (head is not null && jointTransform is not null)
            {
                head.Rotation = jointTransform.Rotation;
                head.Position = jointTransform.Position + snapOffset;
            }
        }
        else if (head is not null && currentVehicle?.vehicleRb is { } ride)
        {
            float d = jointTransform is null ? 0f : Vector3.Distance(jointTransform.Position, ride.Transform.Position);
            var up = Vector3.Transform(Vector3.UnitY, head.Rotation);
            ride.Transform.Rotation = head.Rotation;
            ride.Transform.Position = head.Position + d * up - snapOffset;
            ride.Transform.SetParent(head.Transform, worldPositionStays: true);
            runner.ragdollController?.WearRide(ride);
        }
        if (runner.charControlTiming is { } control) control.currentSnap = this;
        if (shouldOnHeadSnap) currentVehicle?.OnHeadSnap(runner, headJoint);
    }

    public virtual void ActivateSnapVehicle(TimingCharacterScript runner) =>
        currentVehicle?.ChangeControl(true, this, runner);

    /// <summary>
    /// A ride carries one rider: a head caught while it is busy is let go at once (the snap stays used),
    /// so that runner falls back to its lane instead of hanging there for the rest of the level.
    /// </summary>
    private void LetGoOfExtraRider(TimingCharacterScript runner)
    {
        if (headJoint is not null) headJoint.ConnectedBody = null;
        if (runner.charControlTiming is { } control && ReferenceEquals(control.currentSnap, this)) control.currentSnap = null;
        runner.ragdollController?.SetAlive();
        runner.isInVehicle = false;
        runner.ragdollController?.OnExitVehicle();
        var at = jointTransform ?? Transform;
        ObjectPooler.SpawnFromPool(ObjectType.PlugOut, at.Position, at.Rotation, null);
    }

    public void ResetSnap()
    {
        DidSnap = false;
        if (headJoint is not null) headJoint.ConnectedBody = null;
        if (_trigger is not null) _trigger.Enabled = true;
    }

    public void DeactivateSnap()
    {
        if (_trigger is not null) _trigger.Enabled = false;
    }
}
