/*
 * Bots are caught by their BotHip collider and stand still under forceZeroInput until
 * AIControllerDuoMover calls LeaveMeAlone. That call clears both force flags, pushes each bot back
 * and closes the volume to later bots.
 */
using Trilane.Platform;

namespace Trilane;

/// <summary>Holds the bots that enter it until its mover, passed by the player, lets them go.</summary>
public sealed class AIControllerDuoWaiter : Behaviour
{
    public LayerMask interactingLayers = new(1 << RagdollLayers.PuppetMaster);
    public List<TimingBot> timingBotsInField = new();
    public bool activated;

    protected override void Awake() => RunnerTriggers.HideRenderer(SceneObject);

    protected override void OnTriggerEnter(Collider other)
    {
        if (activated || !interactingLayers.Contains(other.SceneObject.Layer) || !other.SceneObject.CompareTag("BotHip")) return;
        var bot = other.GetComponentInParent<TimingCharacterScript>(includeInactive: true)?.charControlTiming as TimingBot;
        // A hip can enter again while its bot is held; listing it once means one push on release.
        if (bot is null || timingBotsInField.Contains(bot)) return;
        timingBotsInField.Add(bot);
        bot.forceOneInput = false;
        bot.forceZeroInput = true;
    }

    public void LeaveMeAlone()
    {
        activated = true;
        foreach (var bot in timingBotsInField)
        {
            // Bots may be destroyed while they wait, and the list still holds them.
            if (bot.IsDestroyed) continue;
            bot.forceOneInput = false;
            bot.forceZeroInput = false;
            if (bot.charScript is { } body)
            {
                var at = body.hipRb?.Position ?? body.Transform.Position;
                body.PushBack(PushDir.Back, 15f, at, System.Numerics.Quaternion.Identity);
            }
        }
        timingBotsInField.Clear();
    }
}
