namespace Trilane.Platform;

/// <summary>How a path tween joins its waypoints.</summary>
public enum PathKind
{
    Linear,
    /// <summary>A smooth curve through every waypoint.</summary>
    CatmullRom,
}
