using Trilane.Platform;

namespace Trilane;

/// <summary>The lane number of a level-end ride (1 to 3), set by the finish line and read by collectors.</summary>
public sealed class LaneNumHolder : Behaviour
{
    public int laneNum;
}
