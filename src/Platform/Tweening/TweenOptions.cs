namespace Trilane.Platform;

/// <summary>What happens when a tween starts its next loop.</summary>
public enum LoopType
{
    /// <summary>Each loop starts again from the start value.</summary>
    Restart,
    /// <summary>Loops alternate forwards and backwards.</summary>
    Yoyo,
    /// <summary>Each loop continues from where the last one ended, adding the change again.</summary>
    Incremental,
}

/// <summary>When a tween advances.</summary>
public enum UpdateKind
{
    /// <summary>Once per frame, after Update and the timed sequences.</summary>
    Frame,
    /// <summary>Once per physics step, after FixedUpdate and before the simulation.</summary>
    Physics,
}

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

/// <summary>How a path tween joins its waypoints.</summary>
public enum PathKind
{
    Linear,
    /// <summary>A smooth curve through every waypoint.</summary>
    CatmullRom,
}

/// <summary>Something whose opacity a tween can drive, such as a canvas group.</summary>
public interface ITweenAlpha
{
    float Alpha { get; set; }
}

/// <summary>Something whose colour a tween can drive, such as an image or a text.</summary>
public interface ITweenColor
{
    Color Color { get; set; }
}
