using System.Reflection;

namespace Trilane;

/// <summary>
/// A check of authored content. Every public type implementing this with a parameterless
/// constructor is run by <c>--validate-content</c>; add one beside the content it guards.
/// </summary>
public interface IContentCheck
{
    string Name { get; }
    IEnumerable<ContentProblem> Check();
}
