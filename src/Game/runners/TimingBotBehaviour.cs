using Trilane.Platform;

namespace Trilane;

/// <summary>One bot behaviour: a curve of simulated input (0.5 and above presses) over its duration, and its weight.</summary>
public sealed class TimingBotBehaviour
{
    public int sameTypeChanceMultiplier = 1;
    // Every behaviour is made and then given its curve (content, copies of a bot): the default is one
    // curve for all, which nothing edits.
    private static readonly AnimationCurve HeldAllTheWay = AnimationCurve.Constant(0f, 1f, 1f);
    public AnimationCurve botBehaviourCurve = HeldAllTheWay;
    public float curveDuration = 5f;
    public TimingBotBehaviourType currentBehaviourType;
}
