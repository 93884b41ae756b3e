using System.Numerics;
using Trilane.Platform;

namespace Trilane;

// Stand-in until the race branch's tuning record lands.
public sealed class TimingGameControl : Singleton<TimingGameControl>
{
    /// <summary>Where runners are placed relative to the start of their lane path.</summary>
    public Vector3 instantiateOffsetFromStart = new(0f, 0.2f, 2f);
}
