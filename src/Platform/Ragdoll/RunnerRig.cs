using System.Numerics;

namespace Trilane.Platform;

/// <summary>The parts of one runner, on its root object, for the game to reach them.</summary>
public sealed class RunnerRig : Behaviour
{
    public RunnerController Controller = null!;
    public CharacterAnimation Animation = null!;
    public Animator Animator = null!;
    public HumanoidSkeleton TargetSkeleton = null!;
    public ActiveRagdoll Ragdoll = null!;
    public RunnerFigure Figure = null!;
    public HeadEffector HeadEffector = null!;
    public Transform HeadTarget = null!;
    public bool IsBot;

    /// <summary>Where the runner stands (the controller's feet).</summary>
    public Vector3 Position => Controller.Body?.Position ?? Controller.Transform.Position;
}
