using Trilane.Platform;

namespace Trilane;

/// <summary>Creates the scene objects the level build relies on: lane paths, asset front, level table, frame pieces.</summary>
public static class TrackScene
{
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

    /// <summary>
    /// The stand-in level catalogue with runner templates and four themes, for scenes built before
    /// the race flow's own catalogue is in place.
    /// </summary>
    public static LevelManager CreateStandInCatalogue()
    {
        var manager = new SceneObject("LevelManager").AddComponent<LevelManager>();
        manager._sampleLevel = CreateLevelTemplate();
        manager.botPrefab = StandInRunners.Bot();
        manager.playerPrefab = StandInRunners.Player();
        foreach (var name in new[] { "Meadow", "Beach", "Candy", "Night" }) manager.levelThemePool.Add(new ThemeList { themeName = name });
        new SceneObject("LevelPartContainer").AddComponent<LevelPartContainer>();
        return manager;
    }

    /// <summary>A level template: a root with the level script and its road parent.</summary>
    public static SceneObject CreateLevelTemplate(string name = "Level")
    {
        var root = SceneObject.CreateTemplate(name);
        var road = new SceneObject("LevelRoadParent", root.Transform);
        root.AddComponent<LevelScript>()._levelRoadParent = road.Transform;
        return root;
    }
}
