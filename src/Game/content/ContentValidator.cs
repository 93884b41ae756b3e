using System.Reflection;

namespace Trilane;

/// <summary>Runs every content check and gathers the problems.</summary>
public static class ContentValidator
{
    /// <summary>The checks of the game and of any <paramref name="more"/> assemblies (such as tools built on it).</summary>
    public static IReadOnlyList<IContentCheck> AllChecks(params IEnumerable<Assembly> more) =>
        more.Prepend(typeof(ContentValidator).Assembly).Distinct().SelectMany(a => a.GetTypes())
            .Where(t => typeof(IContentCheck).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface && t.GetConstructor(Type.EmptyTypes) is not null)
            .OrderBy(t => t.FullName, StringComparer.Ordinal)
            .Select(t => (IContentCheck)Activator.CreateInstance(t)!)
            .ToArray();

    /// <summary>Runs all checks; a check that throws is itself a problem.</summary>
    public static IReadOnlyList<ContentProblem> Run(Action<string>? progress = null, params IEnumerable<Assembly> more)
    {
        var problems = new List<ContentProblem>();
        foreach (var check in AllChecks(more))
        {
            progress?.Invoke(check.Name);
            try { problems.AddRange(check.Check()); }
            catch (Exception e) { problems.Add(new ContentProblem(check.Name, $"check failed: {e.GetType().Name}: {e.Message}")); }
        }
        return problems;
    }
}
