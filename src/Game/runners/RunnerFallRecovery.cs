using System.Numerics;
using Trilane.Platform;

namespace Trilane;

/// <summary>
/// Puts a runner that ran or was thrown off the track back on its lane, a little behind the last
/// ground it stood on. Nothing else ends a fall: without this a runner that missed a ride would
/// drop forever and the level could never finish.
/// </summary>
public sealed class RunnerFallRecovery : Behaviour
{
    /// <summary>How far (m) below the last ground a runner may drop before it is brought back.</summary>
    public float fallDepth = 6f;
    /// <summary>How far (m) behind the last ground it is put back, so it does not step straight off again.</summary>
    public float stepBack = 1.2f;

    public TimingCharacterScript? charScript;

    /// <summary>Falls recovered this level.</summary>
    public int recoveries;

    private Vector3 _safe, _safeForward = Vector3.UnitZ;
    private bool _hasSafe;

    /// <summary>Raised after a runner is put back (the runner, where it was put).</summary>
    public static event Action<TimingCharacterScript, Vector3>? Recovered;

    protected override void Awake() => charScript ??= GetComponent<TimingCharacterScript>();

    protected override void FixedUpdate()
    {
        if (charScript is not { } body || body.characterThirdPerson is not { } controller || controller.Body is null) return;
        // A ride carries its rider wherever it likes; the finish ends the race.
        if (body.isInVehicle || body.didFinish) return;
        var at = controller.Body.Position;
        if (controller.IsGrounded && body.isOnFoot)
        {
            _safe = at;
            _safeForward = body.charControlTiming?.forwardVec is { } f && f.LengthSquared() > 0.5f ? Vector3.Normalize(f with { Y = 0f }) : Vector3.UnitZ;
            _hasSafe = true;
            return;
        }
        if (_hasSafe && at.Y < _safe.Y - fallDepth) PutBack(body, controller);
    }

    private void PutBack(TimingCharacterScript body, RunnerController controller)
    {
        var point = _safe - _safeForward * stepBack + new Vector3(0f, 0.05f, 0f);
        body.charControlTiming?.StopPushBack();
        if (body.ragdollController is { } ragdoll && ragdoll.State != PuppetState.Puppet) ragdoll.GetUp();
        controller.Teleport(point);
        body.SetRagdollVelocityZero();
        recoveries++;
        RunnerEffects.Spawn(ObjectType.BotSpawnParticle, point + Vector3.UnitY, Quaternion.Identity);
        if (!body.isBot)
        {
            RunnerSounds.Play("pushForce");
            if (Singleton<GameManager>.I is { isHapticEnabled: true }) Haptics.Medium();
            LevelManager.currentLevel?.playerThirdPerson?.ResetFog();
        }
        Log.Info($"{(body.isBot ? "A bot" : "The player")} fell off the track and was put back at {point.X:0.0}, {point.Y:0.0}, {point.Z:0.0}");
        Recovered?.Invoke(body, point);
    }
}
