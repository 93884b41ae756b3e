/*
 * Holds the level's references for rides and the finish, and raises the event on which a
 * subscribed TimingVehicle starts its motion.
 */
using Trilane.Platform;

namespace Trilane;

/// <summary>The level's ride hooks until level assembly lands: road parent, finish line, level-end rides, platforms-ready event.</summary>
public sealed partial class LevelScript
{
    public Transform? _levelRoadParent;
    public TimingTriggerLevelEnd? _currentPlayerTriggerLevelEnd;
    public List<LevelEndPoleDancer> levelEndPoleDancers = new();

    public event Action? OnPlatformsInitiated;

    /// <summary>
    /// TimingVehicle subscribes in Awake, so a ride that wakes after this call misses it.
    /// </summary>
    public void RaisePlatformsInitiated() => OnPlatformsInitiated?.Invoke();

    public TimingTriggerLevelEnd? GetCurrentTriggerWin() => _currentPlayerTriggerLevelEnd;

    public LevelEndPoleDancer? GetLevelEndPoleDancer(int lane)
    {
        if (levelEndPoleDancers.Count == 0) return null;
        // Lanes 0 and 1 share entry 0, lane 2 takes 1, lane 3 and above take 2; a shorter list
        // gives its last entry.
        int l = Math.Min(lane, 3);
        int index = l < 2 ? 0 : l - 1;
        return index < levelEndPoleDancers.Count ? levelEndPoleDancers[index] : levelEndPoleDancers[^1];
    }
}
