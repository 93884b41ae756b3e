using Trilane.Platform;

namespace Trilane;

/// <summary>A head cannon's shot: it breaks blocks of its cannon's path and shrinks away on its first collision of any kind.</summary>
public sealed class HeadCannonProjectile : Behaviour
{
    public int pathID;
    public bool destructing;

    protected override void OnCollisionEnter(Collision collision) => Destruct();

    public void Destruct()
    {
        if (destructing) return;
        destructing = true;
        StartCoroutine(DestroyableBlock.ShrinkAndDestroy(SceneObject));
    }
}
