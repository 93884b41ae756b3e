/*
 * Finishes a trail check at once by raising OnTrailLevelCheckEnd inside the call, so listeners
 * must subscribe beforehand.
 */
using Trilane.Platform;

namespace Trilane;

public delegate void TrailLevelCheckDelegate();

// Stand-in until trails land.
public sealed class TrailManager : Singleton<TrailManager>
{
    public TrailLevelCheckDelegate? OnTrailLevelCheckEnd;

    public void EquipSpecificTrail(int index) { }
    public void TrailLevelCheck() => OnTrailLevelCheckEnd?.Invoke();
}
