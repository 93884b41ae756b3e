namespace Trilane.Platform;

/// <summary>Lower runs first within each callback phase; the default is 0. Ties keep creation order.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
