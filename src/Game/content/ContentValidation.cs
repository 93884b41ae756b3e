using System.Reflection;

namespace Trilane;

/// <summary>One broken invariant of authored content, with where it is.</summary>
public sealed record ContentProblem(string Where, string What)
{
    public override string ToString() => $"{Where}: {What}";
}

/// <summary>
/// A check of authored content. Every public type implementing this with a parameterless
/// constructor is run by <c>--validate-content</c>; add one beside the content it guards.
/// </summary>
public interface IContentCheck
{
    string Name { get; }
    IEnumerable<ContentProblem> Check();
}

/// <summary>Runs every content check and gathers the problems.</summary>
public static class ContentValidator
{
    public static IReadOnlyList<IContentCheck> AllChecks() =>
        typeof(ContentValidator).Assembly.GetTypes()
            .Where(t => typeof(IContentCheck).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface && t.GetConstructor(Type.EmptyTypes) is not null)
            .OrderBy(t => t.FullName, StringComparer.Ordinal)
            .Select(t => (IContentCheck)Activator.CreateInstance(t)!)
            .ToArray();

    /// <summary>Runs all checks; a check that throws is itself a problem.</summary>
    public static IReadOnlyList<ContentProblem> Run(Action<string>? progress = null)
    {
        var problems = new List<ContentProblem>();
        foreach (var check in AllChecks())
        {
            progress?.Invoke(check.Name);
            try { problems.AddRange(check.Check()); }
            catch (Exception e) { problems.Add(new ContentProblem(check.Name, $"check failed: {e.GetType().Name}: {e.Message}")); }
        }
        return problems;
    }
}
