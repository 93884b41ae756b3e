namespace Trilane.Platform;

/// <summary>Anything a timed sequence can yield to wait on until it reports done.</summary>
public interface IYieldAwaitable
{
    bool IsDone { get; }
}

/// <summary>Base of the engine's built-in waits.</summary>
public abstract class YieldInstruction { }

/// <summary>Waits this many seconds of scaled game time. Zero or less waits for the next frame.</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits this many seconds of unscaled (real) time.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resumes in the first frame where the predicate is true (checked once per frame).</summary>
public sealed class WaitUntil(Func<bool> predicate) : YieldInstruction
{
    public Func<bool> Predicate { get; } = predicate;
}

/// <summary>Resumes in the first frame where the predicate is false.</summary>
public sealed class WaitWhile(Func<bool> predicate) : YieldInstruction
{
    public Func<bool> Predicate { get; } = predicate;
}

/// <summary>Resumes after this frame has been drawn.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Resumes right after the next physics step (with its contacts and triggers dispatched).</summary>
public sealed class WaitForFixedUpdate : YieldInstruction
{
    public static readonly WaitForFixedUpdate Instance = new();
}

/// <summary>A wait defined by a property polled once per frame.</summary>
public abstract class CustomYieldInstruction : IYieldAwaitable
{
    public abstract bool KeepWaiting { get; }
    bool IYieldAwaitable.IsDone => !KeepWaiting;
}
