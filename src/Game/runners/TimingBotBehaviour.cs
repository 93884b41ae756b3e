using Trilane.Platform;

namespace Trilane;

/// <summary>The kinds of bot behaviour; what each does is given by the curves of the bot's container for it.</summary>
public enum TimingBotBehaviourType
{
    Normal = 0, Faster = 1, Slower = 2, AlwaysOneInput = 3, AlwaysZeroInput = 4, VehicleResizeWheel = 5, VehicleDrill = 6, WaitDumbly = 7,
}

/// <summary>One bot behaviour: a curve of simulated input (0.5 and above presses) over its duration, and its weight.</summary>
public sealed class TimingBotBehaviour
{
    public int sameTypeChanceMultiplier = 1;
    public AnimationCurve botBehaviourCurve = AnimationCurve.Constant(0f, 1f, 1f);
    public float curveDuration = 5f;
    public TimingBotBehaviourType currentBehaviourType;
}

/// <summary>The behaviours a bot can take under one type, drawn by weight.</summary>
public sealed class TimingBotBehaviourContainer
{
    public TimingBotBehaviourType behaviourType;
    public List<TimingBotBehaviour> botBehaviours = new();
    public int weightedBehaviourCount = 1;
    public List<(int from, int to)> weightedBehaviourIntervals = new();

    public void InitializeContainer()
    {
        weightedBehaviourCount = 1;
        weightedBehaviourIntervals.Clear();
        foreach (var b in botBehaviours)
        {
            b.currentBehaviourType = behaviourType;
            var w = Math.Max(0, b.sameTypeChanceMultiplier);
            weightedBehaviourIntervals.Add((weightedBehaviourCount, weightedBehaviourCount + w));
            weightedBehaviourCount += w;
        }
    }

    public TimingBotBehaviour GetBehaviour()
    {
        var r = Rand.Range(1, Math.Max(2, weightedBehaviourCount));
        for (int i = 0; i < weightedBehaviourIntervals.Count && i < botBehaviours.Count; i++)
            if (weightedBehaviourIntervals[i].to > r) return botBehaviours[i];
        return botBehaviours[0];
    }
}
