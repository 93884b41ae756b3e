using System.Reflection;

namespace Trilane;

/// <summary>One broken invariant of authored content, with where it is.</summary>
public sealed record ContentProblem(string Where, string What)
{
    public override string ToString() => $"{Where}: {What}";
}
