namespace Trilane;

/// <summary>Whether the device reports any network reachability.</summary>
public interface IReachability
{
    bool IsReachable { get; }
}
