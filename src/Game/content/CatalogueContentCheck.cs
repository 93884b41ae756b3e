using Trilane.Platform;

namespace Trilane;

/// <summary>
/// The level catalogue's invariants: non-empty name lists whose names resolve in the resource store
/// to templates with a level root, and a theme pool long enough for the cycle that restarts at 3.
/// </summary>
public sealed class CatalogueContentCheck : IContentCheck
{
    public string Name => "level catalogue";

    public IEnumerable<ContentProblem> Check() => Check(LevelShells.LevelNames, LevelShells.BonusLevelNames, LevelShells.ThemePool().Count);

    public static List<ContentProblem> Check(string[] levelNames, string[] bonusNames, int themeCount)
    {
        var problems = new List<ContentProblem>();
        using var cap = Log.Capture();
        using (var host = new HeadlessHost(new EngineOptions { Seed = 1 }))
        {
            LevelShells.Register(host.Engine.ResourceStore);
            var manager = new SceneObject("Catalogue").AddComponent<LevelManager>();
            manager._levelNames = levelNames;
            manager._bonusLevelNames = bonusNames;
            if (levelNames.Length == 0) problems.Add(new("_levelNames", "is empty"));
            if (bonusNames.Length == 0) problems.Add(new("_bonusLevelNames", "is empty"));
            foreach (var n in manager.CheckLevelNames()) problems.Add(new("_levelNames", $"'{n}' is not under \"Levels/\""));
            foreach (var n in manager.CheckBonusNames()) problems.Add(new("_bonusLevelNames", $"'{n}' is not under \"Bonus/\""));
            foreach (var (folder, names) in new[] { (LevelManager.LevelsFolder, levelNames), (LevelManager.BonusFolder, bonusNames) })
                foreach (var n in names)
                {
                    var path = folder + "/" + n;
                    if (!host.Engine.ResourceStore.Contains(path)) continue;
                    var t = Resources.Load(path);
                    if (t?.GetComponent<LevelScript>() is not { } level) { problems.Add(new(path, "has no LevelScript on its root")); continue; }
                    // The start piece, runners and bots come with the build (checked with the track pieces).
                    if (level._levelRoadParent is not { } road || road.Parent != level.Transform)
                        problems.Add(new(path, "has no road parent under its root for the track it builds"));
                }
        }
        if (themeCount < 4) problems.Add(new("levelThemePool", $"has {themeCount} themes; the cycle needs at least 4"));
        return problems;
    }
}
