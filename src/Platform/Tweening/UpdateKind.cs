namespace Trilane.Platform;

/// <summary>When a tween advances.</summary>
public enum UpdateKind
{
    /// <summary>Once per frame, after Update and the timed sequences.</summary>
    Frame,
    /// <summary>Once per physics step, after FixedUpdate and before the simulation.</summary>
    Physics,
}
