namespace Trilane.Platform;

/// <summary>
/// Marks a static <c>IEnumerable&lt;float&gt; Build(Scene scene)</c> method as a demo scene that the
/// command line can open by name (<c>--scene NAME</c>).
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class DemoSceneAttribute(string name) : Attribute
{
    public string Name { get; } = name;
    public string Description { get; init; } = "";
}
