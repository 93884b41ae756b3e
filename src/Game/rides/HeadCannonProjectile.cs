using System.Collections;
using Trilane.Platform;

namespace Trilane;

/// <summary>
/// A head cannon's shot: it breaks blocks of its cannon's path and shrinks away on its first collision of any
/// kind. Shrunk, it goes back to the cannon that fired it, switched off, for its next launch.
/// </summary>
public sealed class HeadCannonProjectile : Behaviour
{
    public int pathID;
    public bool destructing;
    /// <summary>The cannon that fired it and takes it back; without one it is destroyed.</summary>
    [NonSerialized] public HeadCannonVehicle? cannon;

    protected override void OnCollisionEnter(Collision collision) => Destruct();

    public void Destruct()
    {
        if (destructing) return;
        destructing = true;
        StartCoroutine(ShrinkAway());
    }

    /// <summary>Each frame the scale is multiplied by its x scale less 0.04 until it is 0.07 or less.</summary>
    private IEnumerator ShrinkAway()
    {
        var target = SceneObject;
        while (!target.IsDestroyed && target.Transform.LocalScale.X > 0.07f)
        {
            var s = target.Transform.LocalScale;
            target.Transform.LocalScale = s * (s.X - 0.04f);
            yield return null;
        }
        if (target.IsDestroyed) yield break;
        if (cannon is { IsDestroyed: false } owner) owner.TakeBack(this);
        else Destroy(target);
    }
}
