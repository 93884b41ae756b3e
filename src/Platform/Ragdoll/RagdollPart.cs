using System.Numerics;

namespace Trilane.Platform;

/// <summary>Sits on each ragdoll body and hands its hits to the ragdoll.</summary>
public sealed class RagdollPart : Behaviour
{
    public ActiveRagdoll? Ragdoll;
    public int Index;

    protected internal override void OnCollisionEnter(Collision collision) => Ragdoll?.ReceiveHit(Index, collision);
}
