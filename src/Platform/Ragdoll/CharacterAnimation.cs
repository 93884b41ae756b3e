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
    /// <summary>Animator speed while slowed.</summary>
    public const float SlowSpeed = 0.2f;
    /// <summary>Animator speed of a fallen player, so it gets going again quickly.</summary>
    public const float PlayerDownSpeed = 4f;
    /// <summary>Animator speed of a fallen bot.</summary>
    public const float BotDownSpeed = 0.2f;
    /// <summary>The range <see cref="SetNewAnimSpeed"/> keeps the multiplier in.</summary>
    public const float MinAnimSpeed = 0.1f, MaxAnimSpeed = 4f;
    /// <summary>Forward share above which the runner counts as running forward (for the multiplier).</summary>
    public const float MovingForwardAbove = 0.1f;
    /// <summary>Degrees off the look point that read as a full turn (<see cref="CharacterParameters.Turn"/> = ±1).</summary>
    public const float FullTurnDegrees = 90f;
    /// <summary>The run speed (m/s) the forward and sideways shares are measured against never drops below this.</summary>
    public const float MinShareSpeed = 0.1f;

    /// <summary>Scales both the clips and the run speed (the speed power-up). Default value: 1.</summary>
    public float animSpeedMultiplier = 1f;
    public bool didLoseBalance;
    public bool isBot;
    /// <summary>Slowed (by an obstacle or power-down): the clips crawl at <see cref="SlowSpeed"/>.</summary>
    public bool isSlow;

    public Animator? Animator;
    public RunnerController? Controller;

    private bool _jumpLeft;

    /// <summary>Sets the speed multiplier, kept within <see cref="MinAnimSpeed"/>–<see cref="MaxAnimSpeed"/>; not a number reads as 1.</summary>
    public void SetNewAnimSpeed(float newSpeed) => animSpeedMultiplier = float.IsFinite(newSpeed) ? Math.Clamp(newSpeed, MinAnimSpeed, MaxAnimSpeed) : 1f;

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
        var run = MathF.Max(MinShareSpeed, Controller.RunSpeed * animSpeedMultiplier);
        var forward = Mathx.Clamp01(local.Z / run);
        var right = Math.Clamp(local.X / run, -1f, 1f);
        var to = Controller.Control.lookPos - body.Position;
        var turn = 0f;
        if (to.X * to.X + to.Z * to.Z > 1e-4f)
        {
            var fwd = Vector3.Transform(Vector3.UnitZ, body.Rotation);
            turn = Math.Clamp(Mathx.SignedAngle(new Vector3(fwd.X, 0, fwd.Z), new Vector3(to.X, 0, to.Z), Vector3.UnitY) / FullTurnDegrees, -1f, 1f);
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
        a.Speed = AnimatorSpeedFor(isSlow, Controller.IsGrounded, forward > MovingForwardAbove, didLoseBalance, isBot, animSpeedMultiplier);
    }
}
