namespace Trilane.Platform;

/// <summary>Waits this many seconds of unscaled (real) time.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;
}
