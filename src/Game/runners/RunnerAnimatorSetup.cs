using Trilane.Platform;
using static Trilane.Platform.CharacterParameters;

namespace Trilane;

/// <summary>
/// Builds the runner's state machine on an animator.
/// <list type="bullet">
/// <item>"Locomotion" (default): Idle → Jog → Run blended by "Forward" (0, 0.5, 1); "Turn" (-1..1) leans the chest.</item>
/// <item>"Jump" is a trigger: from Locomotion it plays the take-off, then "Airborne" while "OnGround" is false.
///   "DoubleJump" (trigger) replays the take-off in the air. Leaving the ground without a jump goes to Airborne too.</item>
/// <item>"OnGround" true lands back in Locomotion; "isPushing" true plays "PushBack", which returns once it is false.</item>
/// <item>"GetUp" and "UpgradeSpeed" (a quick cheer) return to Locomotion when done. "Fall", "tempState" (hanging), wins and losses play until the game
///   plays something else (Play / CrossFadeInFixedTime).</item>
/// <item>"Right", "Crouch", "IsStrafing" and "JumpLeg" are declared for the controller to set; no state reads them yet.</item>
/// </list>
/// The parameters are the character controller's (<see cref="CharacterParameters"/>).
/// A trigger stays set until a transition uses it: reset "Jump" if a jump request should not outlive the frame.
/// </summary>
public static class RunnerAnimatorSetup
{
    public const string Locomotion = "Locomotion";
    /// <summary>A short cheer when an upgrade is bought, then back to running in place.</summary>
    public const string UpgradeSpeed = "UpgradeSpeed";

    /// <summary>Adds the parameters, states, transitions and the lean to <paramref name="animator"/>.</summary>
    public static Animator Create(Animator animator)
    {
        Declare(animator.Parameters);

        var clips = RunnerClips.All;
        var loco = animator.AddState(Locomotion, new BlendTree1D(Forward)
            .Add(clips[RunnerClips.Idle], 0f)
            .Add(clips[RunnerClips.Jog], 0.5f)
            .Add(clips[RunnerClips.Run], 1f));
        animator.DefaultState = loco;
        foreach (var clip in clips.Values) animator.AddState(clip.Name, clip);

        var jump = animator.GetState(RunnerClips.Jump)!;
        var air = animator.GetState(RunnerClips.Airborne)!;
        var push = animator.GetState(RunnerClips.PushBack)!;
        var getUp = animator.GetState(RunnerClips.GetUp)!;

        loco.AddTransition(jump, 0.08f).WhenTrue(Jump);
        loco.AddTransition(air, 0.2f).WhenFalse(OnGround);
        loco.AddTransition(push, 0.06f).WhenTrue(IsPushing);

        jump.AddTransition(jump, 0.08f).WhenTrue(DoubleJump);
        jump.AddTransition(air, 0.15f).AfterExitTime(1f).WhenFalse(OnGround);
        jump.AddTransition(loco, 0.15f).AfterExitTime(0.5f).WhenTrue(OnGround);

        air.AddTransition(jump, 0.08f).WhenTrue(DoubleJump);
        air.AddTransition(loco, 0.12f).WhenTrue(OnGround);

        push.AddTransition(loco, 0.2f).AfterExitTime(1f).WhenFalse(IsPushing);
        getUp.AddTransition(loco, 0.25f).AfterExitTime(1f);
        animator.AddState(UpgradeSpeed, clips[RunnerClips.WinStateNames[0]], speed: 1.6f).AddTransition(loco, 0.25f).AfterExitTime(1f);

        animator.Modifiers.Add(new LeanModifier(Turn, HumanBone.Spine));
        return animator;
    }
}
