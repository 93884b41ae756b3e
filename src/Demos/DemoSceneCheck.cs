namespace Trilane.Demos;

/// <summary>Every demo scene builds headless with its default settings without an error line, and runs a few frames.</summary>
public sealed class DemoSceneCheck : IContentCheck
{
    public string Name => "demo scenes";

    public IEnumerable<ContentProblem> Check() =>
        SceneContentCheck.CheckScenes(DemoScenes.All.Select(d => ("demo " + d.Name, (Action<Trilane.Platform.Engine>)(e => DemoScenes.Boot(e, d.Name, new DemoOptions())))));
}
