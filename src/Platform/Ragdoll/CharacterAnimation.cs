using System.Numerics;

namespace Trilane.Platform;

/// <summary>
/// Feeds a runner's animator from its controller each physics step and sets the animator's speed.
/// The speed power-up works only through <see cref="animSpeedMultiplier"/>: it scales both the clips and
/// the run speed.
/// </summary>
[ExecutionOrder(-150)]
public sealed class CharacterAnimation : Behaviour
{
    public const float SlowSpeed = 0.2f, PlayerDownSpeed = 4f, BotDownSpeed = 0.2f;

    public float animSpeedMultiplier = 1f;
    public bool didLoseBalance;
    public bool isBot;
    /// <summary>Slowed (by an obstacle or power-down): the clips crawl at <see cref="SlowSpeed"/>.</summary>
    public bool isSlow;

    public Animator? Animator;
    public RunnerController? Controller;

    private bool _jumpLeft;

    /// <summary>Sets the speed multiplier, kept within 0.1–4.</summary>
    public void SetNewAnimSpeed(float newSpeed) => animSpeedMultiplier = float.IsFinite(newSpeed) ? Math.Clamp(newSpeed, 0.1f, 4f) : 1f;

    /// <summary>
    /// The animator speed: slow first; then the multiplier while grounded and running forward; then, while
    /// down, fast for the player (to get going again) and slow for bots; otherwise normal.
    /// </summary>
    public static float AnimatorSpeedFor(bool slow, bool grounded, bool movingForward, bool didLoseBalance, bool isBot, float multiplier)
    {
        if (slow) return SlowSpeed;
        if (grounded && movingForward) return multiplier;
        if (didLoseBalance) return isBot ? BotDownSpeed : PlayerDownSpeed;
        return 1f;
    }

    /// <summary>Called by the controller when it jumps.</summary>
    internal void OnJumped()
    {
        if (Animator is null) return;
        _jumpLeft = !_jumpLeft;
        Animator.SetFloat(CharacterParameters.JumpLeg, _jumpLeft ? -1f : 1f);
        Animator.SetTrigger(CharacterParameters.Jump);
    }

    protected internal override void FixedUpdate()
    {
        if (Animator is null || Controller?.Body is not { } body) return;
        didLoseBalance = Controller.IsDown;
        var local = Vector3.Transform(body.Velocity, Quaternion.Conjugate(body.Rotation));
        var run = MathF.Max(0.1f, Controller.RunSpeed * animSpeedMultiplier);
        var forward = Mathx.Clamp01(local.Z / run);
        var right = Math.Clamp(local.X / run, -1f, 1f);
        var to = Controller.Control.lookPos - body.Position;
        var turn = 0f;
        if (to.X * to.X + to.Z * to.Z > 1e-4f)
        {
            var fwd = Vector3.Transform(Vector3.UnitZ, body.Rotation);
            turn = Math.Clamp(Mathx.SignedAngle(new Vector3(fwd.X, 0, fwd.Z), new Vector3(to.X, 0, to.Z), Vector3.UnitY) / 90f, -1f, 1f);
        }
        var a = Animator;
        a.SetFloat(CharacterParameters.Forward, forward);
        a.SetFloat(CharacterParameters.Right, right);
        a.SetFloat(CharacterParameters.Turn, turn);
        a.SetFloat(CharacterParameters.Crouch, Controller.Control.crouch ? 1f : 0f);
        a.SetBool(CharacterParameters.OnGround, Controller.IsGrounded || Controller.IsDown);
        a.SetBool(CharacterParameters.IsStrafing, false);
        a.SetBool(CharacterParameters.IsPushing, Controller.IsPushing);
        if (!Controller.JumpedThisStep) a.ResetTrigger(CharacterParameters.DoubleJump);
        a.Speed = AnimatorSpeedFor(isSlow, Controller.IsGrounded, forward > 0.1f, didLoseBalance, isBot, animSpeedMultiplier);
    }
}
