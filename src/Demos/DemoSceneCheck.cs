using Trilane.Platform;

namespace Trilane.Demos;

/// <summary>Every demo scene builds headless with its default settings without an error line, and runs a few frames.</summary>
public sealed class DemoSceneCheck : SceneContentCheck
{
    public override string Name => "demo scenes";

    protected override IEnumerable<(string name, Action<Engine> boot)> Scenes() =>
        DemoScenes.All.Select(d => ("demo " + d.Name, (Action<Engine>)(e => DemoScenes.Boot(e, d.Name, new DemoOptions()))));
}
