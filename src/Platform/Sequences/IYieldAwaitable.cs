namespace Trilane.Platform;

/// <summary>Anything a timed sequence can yield to wait on until it reports done.</summary>
public interface IYieldAwaitable
{
    bool IsDone { get; }
}
