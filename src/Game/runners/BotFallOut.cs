using Trilane.Platform;

namespace Trilane;

/// <summary>
/// A bot that dropped off the track (a missed ride) is out of the race: nothing puts it back. Once it
/// is far below the last ground it stood on, where the fog hides it, its figure and bodies leave the
/// scene, so a bot falling for the rest of the race costs nothing.
/// </summary>
public sealed class BotFallOut : Behaviour
{
    /// <summary>How far (m) below the last ground it stood on a falling bot is taken out.</summary>
    public float outDepth = 12f;

    public TimingCharacterScript? charScript;

    private float _groundY;
    private bool _hasGround;

    /// <summary>The bot has fallen and is out of the race.</summary>
    public bool isOut => charScript?.charControlTiming is TimingBot { isOut: true };

    protected override void Awake() => charScript ??= GetComponent<TimingCharacterScript>();

    protected override void FixedUpdate()
    {
        if (isOut || charScript is not { } body || body.characterThirdPerson is not { Body: { } rb } controller) return;
        // A ride carries its rider over the gap; the finish ends the race.
        if (body.isInVehicle || body.didFinish) return;
        var y = rb.Position.Y;
        if (controller.IsGrounded) { _groundY = y; _hasGround = true; return; }
        if (_hasGround && y < _groundY - outDepth) TakeOut(body);
    }

    private static void TakeOut(TimingCharacterScript body)
    {
        if (body.charControlTiming is not TimingBot bot) return;
        bot.ChangeBotCanPlay(false);
        bot.isOut = true;
        // The ragdoll's muscles keep its bodies awake while it exists: the whole figure goes.
        bot.rootObj?.SetActive(false);
        Log.Info($"A bot fell off the track and is out of the race ({body.SceneObject.Name})");
    }
}
