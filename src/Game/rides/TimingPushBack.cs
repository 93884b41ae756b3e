using Trilane.Platform;

namespace Trilane;

/// <summary>
/// A pusher: an obstacle whose collision throws a runner up, back or forward through the runner's
/// own push-back (the runner body refuses while it rides or cools down from the last push).
/// </summary>
public sealed class TimingPushBack : Singleton<TimingPushBack>
{
    /// <summary>Which colliders it pushes.</summary>
    public LayerMask pusherLayer;
    public float pushForce = 12f;
    public PushDir pushDir = PushDir.Back;
    public Rigidbody? pushedRb;
    public ContactPoint lastContact;
    public Tween lastPushTween;
    public bool isParticleSpawned;
    public TimingCharacterScript? lastPuppet;

    protected override void OnCollisionEnter(Collision collision) => TryPush(collision.Collider, collision.Contact.Point);

    // A trigger shell around the pusher counts as touching it.
    protected override void OnTriggerEnter(Collider other) => TryPush(other, other.ClosestPoint(Transform.Position));

    private void TryPush(Collider other, System.Numerics.Vector3 contact)
    {
        if (!pusherLayer.Contains(other.SceneObject.Layer)) return;
        if (other.GetComponentInParent<TimingCharacterScript>(includeInactive: true) is not { } runner) return;
        Push(runner, contact);
    }

    /// <summary>Pushes <paramref name="runner"/> from <paramref name="contact"/>, unless it is riding or in its push cooldown.</summary>
    public bool Push(TimingCharacterScript runner, System.Numerics.Vector3 contact)
    {
        if (!runner.canPush || runner.isInVehicle) return false;
        runner.PushBack(pushDir, pushForce, contact, Transform.Rotation);
        return true;
    }
}
