namespace Trilane.Platform;

/// <summary>Resumes right after the next physics step (with its contacts and triggers dispatched).</summary>
public sealed class WaitForFixedUpdate : YieldInstruction
{
    public static readonly WaitForFixedUpdate Instance = new();
}
