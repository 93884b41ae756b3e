namespace Trilane.Platform;

/// <summary>A wait defined by a property polled once per frame.</summary>
public abstract class CustomYieldInstruction : IYieldAwaitable
{
    public abstract bool KeepWaiting { get; }
    bool IYieldAwaitable.IsDone => !KeepWaiting;
}
