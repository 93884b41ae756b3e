/*
 * Draws one bot behaviour at random by weight: InitializeContainer lays the weights end to end as
 * intervals and GetBehaviour returns the first one ending above the drawn number, so
 * InitializeContainer must run again after the list or a weight changes.
 */
using Trilane.Platform;

namespace Trilane;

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
            // Weights 3, 0 and 2 give (1,4), (4,4) and (4,6); a draw of 4 passes over the first
            // two and takes the third.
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
