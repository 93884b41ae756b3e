using System.Numerics;
using Trilane.Platform;

namespace Trilane;

/// <summary>
/// The level-table generator run on the designers' matrix: every generated level must start with a
/// piece and point only at real pieces. The generated table is printed for the designers to read.
/// </summary>
public sealed class LevelDesignCheck : IContentCheck
{
    public string Name => "level-table generator";

    public IEnumerable<ContentProblem> Check()
    {
        var problems = new List<ContentProblem>();
        using var host = new HeadlessHost(new EngineOptions { Seed = 7 });
        TrackContent.Register(host.Engine);
        var holder = LevelDesign.Generate(new SceneObject("LevelDesign"));
        if (holder.levels.Count != LevelDesign.Rows) problems.Add(new(Name, $"made {holder.levels.Count} levels from {LevelDesign.Rows} rows"));
        for (int i = 0; i < holder.levels.Count; i++)
        {
            var pieces = holder.levels[i].GetLevel();
            if (pieces.Count == 0) problems.Add(new($"generated level {i}", "has no valid piece"));
            Log.Info($"generated level {i}: {string.Join(", ", pieces.Select(p => p.RuntimeKey.Replace("Track/", "")))}");
        }
        return problems;
    }
}
