using Trilane.Platform;

namespace Trilane;

/// <summary>Creates the scene objects the level build relies on: lane paths, asset front, level table, frame pieces.</summary>
public static class TrackScene
{
    /// <summary>The lane paths, asset front, level table and frame pieces, on their own objects.</summary>
    public static PathManager CreateManagers()
    {
        var pathObject = new SceneObject("PathManager");
        var paths = pathObject.AddComponent<PathManager>();
        pathObject.AddComponent<LanePathDebugView>();
        new SceneObject("AddressablesController").AddComponent<AddressablesController>();
        LevelTable.Fill(new SceneObject("LevelMatrixHolder").AddComponent<LevelMatrixHolder>());
        var pool = new SceneObject("ProceduralPool").AddComponent<ProceduralPool>();
        pool.Start = new AssetReference(TrackEnds.Start);
        pool.LevelEnd = new AssetReference(TrackEnds.LevelEnd);
        pool.LevelEndFirstLevel = new AssetReference(TrackEnds.LevelEndFirstLevel);
        return paths;
    }

    /// <summary>Sets the runner templates the level build creates on the lanes.</summary>
    public static void SetRunners(LevelManager catalogue)
    {
        catalogue.botPrefab = RunnerTemplates.Bot();
        catalogue.playerPrefab = RunnerTemplates.Player();
    }

    /// <summary>
    /// A level catalogue for scenes without the race flow (demos, tools, benchmarks): every level is
    /// the sample level, with runner templates and four themes.
    /// </summary>
    public static LevelManager CreateSampleCatalogue()
    {
        var manager = new SceneObject("LevelManager").AddComponent<LevelManager>();
        // Disabled: the caller sets the level count and asks for the level itself.
        manager.Enabled = false;
        manager._useSampleLevel = true;
        manager._levelNames = ["Sample"];
        manager._bonusLevelNames = ["Sample"];
        manager._sampleLevel = CreateLevelTemplate();
        SetRunners(manager);
        foreach (var name in new[] { "Meadow", "Beach", "Candy", "Night" }) manager.levelThemePool.Add(new ThemeList { themeName = name });
        new SceneObject("LevelPartContainer").AddComponent<LevelPartContainer>();
        return manager;
    }

    /// <summary>A level template: a root with the level script and its road parent.</summary>
    public static SceneObject CreateLevelTemplate(string name = "Level", bool bonus = false)
    {
        var root = SceneObject.CreateTemplate(name);
        var road = new SceneObject("LevelRoadParent", root.Transform);
        var level = root.AddComponent<LevelScript>();
        level._levelRoadParent = road.Transform;
        level.isBonus = bonus;
        return root;
    }
}
