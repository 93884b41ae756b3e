using Trilane.Platform;

namespace Trilane;

/// <summary>Every registered scene builds headless without an error line, and runs a few frames.</summary>
public sealed class SceneContentCheck : IContentCheck
{
    public string Name => "scenes";

    public IEnumerable<ContentProblem> Check()
    {
        var problems = new List<ContentProblem>();
        var scenes = new List<(string name, Action<Engine> boot)>
        {
            ("game", e => GameScenes.Boot(e)),
        };
        foreach (var demo in GameScenes.DemoScenes.Keys) scenes.Add(("demo " + demo, e => GameScenes.Boot(e, demo)));
        foreach (var (name, boot) in scenes)
        {
            using var cap = Log.Capture();
            using (var host = new HeadlessHost(new EngineOptions { Seed = 1 }))
            {
                try { boot(host.Engine); host.Step(30); }
                catch (Exception e) { problems.Add(new ContentProblem("scene " + name, $"{e.GetType().Name}: {e.Message}")); }
            }
            foreach (var err in cap.At(LogLevel.Error)) problems.Add(new ContentProblem("scene " + name, "logged error: " + FirstLine(err)));
        }
        return problems;
    }

    private static string FirstLine(string s) { var i = s.IndexOf('\n'); return i < 0 ? s : s[..i]; }
}
