using System.Collections;
using Trilane.Platform;

namespace Trilane;

/// <summary>
/// A block in the way that a slamming hammer or a projectile of its own path breaks: it shrinks away
/// and, once, tells the cannon it counts for.
/// </summary>
public sealed class DestroyableBlock : Behaviour
{
    public int pathID;
    public HeadCannonVehicle? cannonVehicle;
    public bool destructing;

    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.Collider;
        if (other.CompareTag("Projectile"))
        {
            if (other.GetComponentInParent<HeadCannonProjectile>() is { } projectile && projectile.pathID == pathID) Destruct();
        }
        else if (other.Transform.SceneObject.CompareTag("Hammer") && other.GetComponentInParent<HammerVehicle>() is { slamming: true }) Destruct();
    }

    public void Destruct()
    {
        if (destructing) return;
        destructing = true;
        StartCoroutine(ShrinkAndDestroy(SceneObject));
        if (cannonVehicle is { IsDestroyed: false } cannon) cannon.DecrementTargetCount();
    }

    /// <summary>Each frame the object's scale is multiplied by its x scale less 0.04 until it is 0.07 or less; then it is destroyed.</summary>
    public static IEnumerator ShrinkAndDestroy(SceneObject target)
    {
        while (!target.IsDestroyed && target.Transform.LocalScale.X > 0.07f)
        {
            var s = target.Transform.LocalScale;
            target.Transform.LocalScale = s * (s.X - 0.04f);
            yield return null;
        }
        if (!target.IsDestroyed) Destroy(target);
    }
}
