namespace Trilane;

/// <summary>Measures shared by the lane paths and the authored track pieces.</summary>
public static class TrackDimensions
{
    /// <summary>Distance between lane centres.</summary>
    public const float LaneOffset = 2.5f;
    /// <summary>Width of the running surface of a three-lane piece.</summary>
    public const float RoadWidth = 8.6f;
    /// <summary>Thickness of the road slab below its top surface.</summary>
    public const float RoadThickness = 0.6f;
}
