/*
 * Acts once, for the first collider on an allowed layer that belongs to a non-bot runner: every
 * listed waiter still alive gets LeaveMeAlone, then the list is emptied.
 */
using Trilane.Platform;

namespace Trilane;

/// <summary>When the player enters it, every waiter it names releases its held bots.</summary>
public sealed class AIControllerDuoMover : Behaviour
{
    public List<AIControllerDuoWaiter> duoWaiters = new();
    public LayerMask interactingLayers = new(1 << RagdollLayers.PuppetMaster);
    public bool isActivated;

    protected override void Awake() => RunnerTriggers.HideRenderer(SceneObject);

    protected override void OnTriggerEnter(Collider other)
    {
        // With an empty list the flag stays unset, so waiters added later can still be released.
        if (isActivated || duoWaiters.Count == 0 || !interactingLayers.Contains(other.SceneObject.Layer)) return;
        if (other.GetComponentInParent<TimingCharacterScript>(includeInactive: true) is not { isBot: false }) return;
        isActivated = true;
        foreach (var w in duoWaiters) if (!w.IsDestroyed) w.LeaveMeAlone();
        duoWaiters.Clear();
    }
}
