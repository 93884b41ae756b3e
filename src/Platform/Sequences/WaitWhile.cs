namespace Trilane.Platform;

/// <summary>Resumes in the first frame where the predicate is false.</summary>
public sealed class WaitWhile(Func<bool> predicate) : YieldInstruction
{
    public Func<bool> Predicate { get; } = predicate;
}
