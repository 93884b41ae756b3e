namespace Trilane.Platform;

/// <summary>Waits this many seconds of scaled game time. Zero or less waits for the next frame.</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    public float Seconds { get; internal set; } = seconds;
}
