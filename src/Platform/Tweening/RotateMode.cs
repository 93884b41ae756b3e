namespace Trilane.Platform;

/// <summary>How a rotation tween reads its Euler angles.</summary>
public enum RotateMode
{
    /// <summary>Shortest way to the target rotation (never more than 180° per axis).</summary>
    Fast,
    /// <summary>The Euler angles are followed in full: 0→720 about Y spins twice.</summary>
    FastBeyond360,
    /// <summary>The angles are added to the current rotation about the world axes.</summary>
    WorldAxisAdd,
    /// <summary>The angles are added to the current rotation about the object's own axes.</summary>
    LocalAxisAdd,
}
