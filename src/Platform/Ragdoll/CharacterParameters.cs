namespace Trilane.Platform;

/// <summary>
/// The animator parameters <see cref="CharacterAnimation"/> writes from the controller each physics step.
/// The caller's runner animator declares them (<see cref="Declare"/>) and its states read them.
/// A trigger stays set until a transition uses it.
/// </summary>
public static class CharacterParameters
{
    /// <summary>Float: forward speed as a share of the run speed, 0..1.</summary>
    public const string Forward = "Forward";
    /// <summary>Float: the turn toward the look point, -1 (left) .. 1 (right).</summary>
    public const string Turn = "Turn";
    /// <summary>Float: sideways speed as a share of the run speed, -1..1.</summary>
    public const string Right = "Right";
    /// <summary>Float: 1 while the control state crouches, else 0.</summary>
    public const string Crouch = "Crouch";
    /// <summary>Bool: grounded, or down (so a fallen body does not count as airborne).</summary>
    public const string OnGround = "OnGround";
    /// <summary>Bool: always false; declared for states that want it.</summary>
    public const string IsStrafing = "IsStrafing";
    /// <summary>Bool: a push-back is in progress.</summary>
    public const string IsPushing = "isPushing";
    /// <summary>Trigger: the controller jumped.</summary>
    public const string Jump = "Jump";
    /// <summary>Float: the leg a jump takes off from, -1 (left) or 1 (right), alternating.</summary>
    public const string JumpLeg = "JumpLeg";
    /// <summary>Trigger: a jump in the air; reset every step the controller did not jump.</summary>
    public const string DoubleJump = "DoubleJump";

    /// <summary>Adds every parameter above to <paramref name="parameters"/> at its resting value.</summary>
    public static void Declare(AnimatorParameters parameters)
    {
        parameters.Add(Forward, AnimatorParameterType.Float);
        parameters.Add(Turn, AnimatorParameterType.Float);
        parameters.Add(Right, AnimatorParameterType.Float);
        parameters.Add(Crouch, AnimatorParameterType.Float);
        parameters.Add(OnGround, AnimatorParameterType.Bool, 1f);
        parameters.Add(IsStrafing, AnimatorParameterType.Bool);
        parameters.Add(IsPushing, AnimatorParameterType.Bool);
        parameters.Add(Jump, AnimatorParameterType.Trigger);
        parameters.Add(JumpLeg, AnimatorParameterType.Float);
        parameters.Add(DoubleJump, AnimatorParameterType.Trigger);
    }
}
