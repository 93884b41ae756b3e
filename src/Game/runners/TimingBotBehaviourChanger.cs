/*
 * Switches a bot's behaviour type when its ragdoll enters the volume. BotOf turns a collider into
 * its bot or null, and both trigger methods start from it. OnTriggerEnter records the bot in
 * activatedControllers before any other test, then changes it at once or after a stop, while
 * OnTriggerExit removes it later. That list is what keeps further colliders of the same bot from
 * triggering again.
 */
using System.Numerics;
using Trilane.Platform;

namespace Trilane;

/// <summary>
/// A trigger volume that gives the bots passing through a new behaviour type, optionally after a
/// short stop. It affects each bot once while inside and again 2 seconds after it has left.
/// </summary>
public sealed class TimingBotBehaviourChanger : Behaviour
{
    public TimingBotBehaviourType newBehaviourType;
    public LayerMask interactingLayers = new(1 << RagdollLayers.PuppetMaster);
    public bool shouldOnlyEffectTapHold;
    public bool makeItStop;
    /// <summary>
    /// Percent chance, rolled just for hold-to-go bots of type AlwaysOneInput when
    /// shouldOnlyEffectTapHold is set; at 70, a roll of 85 leaves the bot as it was.
    /// </summary>
    public float changeBotBehaviourChance = 70f;
    public Vector2 stopRandomInterval = new(0.5f, 2f);
    public TimingBotBehaviourType botStopBehaviourType = TimingBotBehaviourType.AlwaysZeroInput;
    public bool shouldCheckHeadTag = true;
    public List<TimingBot> activatedControllers = new();

    protected override void Awake() => RunnerTriggers.HideRenderer(SceneObject);

    private TimingBot? BotOf(Collider other)
    {
        if (!interactingLayers.Contains(other.SceneObject.Layer)) return null;
        if (shouldCheckHeadTag && !other.SceneObject.CompareTag("BotHead")) return null;
        if (other.GetComponentInParent<PlayerThirdPerson>(includeInactive: true) is not null) return null;
        return other.GetComponentInParent<TimingCharacterScript>(includeInactive: true)?.charControlTiming as TimingBot;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var bot = BotOf(other);
        if (bot is null || activatedControllers.Contains(bot)) return;
        // Recorded before the tests below, so a bot they turn away gets no second roll while it
        // stays listed.
        activatedControllers.Add(bot);
        if (bot.shouldOverrideToSwipe) return;
        if (shouldOnlyEffectTapHold)
        {
            if (!bot.isTapAndHold) return;
            if (bot._currentTimingBotBehaviourType == TimingBotBehaviourType.AlwaysOneInput && Rand.Range(0f, 100f) > changeBotBehaviourChance) return;
        }
        if (!makeItStop) bot.ChangeBotBehaviour(newBehaviourType, true);
        else
        {
            // False leaves the stop-and-go process alone; the stop comes from the curve of this
            // type.
            bot.ChangeBotBehaviour(botStopBehaviourType, false);
            // The type is taken now, so changing newBehaviourType during the stop does not affect
            // this bot.
            UtilityRoutines.Instance.DelayedCall(Rand.Range(stopRandomInterval.X, stopRandomInterval.Y), static s =>
            {
                if (!s.bot.IsDestroyed) s.bot.ChangeBotBehaviour(s.type, true);
            }, (bot, type: newBehaviourType));
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        var bot = BotOf(other);
        if (bot is null || !activatedControllers.Contains(bot)) return;
        // Until the delay ends the bot is still listed, so coming back within 2 seconds does
        // nothing.
        UtilityRoutines.Instance.DelayedCall(2f, static s => { if (!s.self.IsDestroyed) s.self.activatedControllers.Remove(s.bot); }, (self: this, bot));
    }
}
