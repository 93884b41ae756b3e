using Trilane.Platform;

namespace Trilane;

/// <summary>Every registered scene builds headless without an error line, and runs a few frames.</summary>
public class SceneContentCheck : IContentCheck
{
    public virtual string Name => "scenes";

    /// <summary>The scenes to build, each by a name and how to boot it.</summary>
    protected virtual IEnumerable<(string name, Action<Engine> boot)> Scenes() => [("game", GameScenes.Boot)];

    public IEnumerable<ContentProblem> Check()
    {
        var problems = new List<ContentProblem>();
        foreach (var (name, boot) in Scenes())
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
