namespace Trilane.Platform;

/// <summary>What a distance past either end of a path means.</summary>
public enum EndOfPath
{
    /// <summary>Clamped to the ends.</summary>
    Stop,
    /// <summary>Wrapped round to the start.</summary>
    Loop,
    /// <summary>Bounced back and forth.</summary>
    Reverse,
}
