using Trilane.Platform;

namespace Trilane;

/// <summary>One bot behaviour: a curve of simulated input (0.5 and above presses) over its duration, and its weight.</summary>
public sealed class TimingBotBehaviour
{
    public int sameTypeChanceMultiplier = 1;
    public AnimationCurve botBehaviourCurve = AnimationCurve.Constant(0f, 1f, 1f);
    public float curveDuration = 5f;
    public TimingBotBehaviourType currentBehaviourType;
}
