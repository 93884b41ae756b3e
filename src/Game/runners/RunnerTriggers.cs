using Trilane.Platform;

namespace Trilane;

/// <summary>What the runners' trigger volumes share: hiding their own marker and telling runners apart.</summary>
public static class RunnerTriggers
{
    public static void HideRenderer(SceneObject o)
    {
        if (o.GetComponent<MeshRenderer>() is { } r) r.Enabled = false;
    }

    public static LayerMask PuppetMask => TimingGameControl.I is { puppetLayer.Value: not 0 } t ? t.puppetLayer : new LayerMask(1 << RagdollLayers.PuppetMaster);

    /// <summary>A ragdoll collider of the player's runner.</summary>
    public static bool IsPlayerRagdoll(Collider other) =>
        PuppetMask.Contains(other.SceneObject.Layer) && other.GetComponentInParent<TimingCharacterScript>(includeInactive: true) is { isBot: false };
}
