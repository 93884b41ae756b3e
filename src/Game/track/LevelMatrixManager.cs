using Trilane.Platform;

namespace Trilane;

/// <summary>The designers' matrix: one holder per level to generate.</summary>
public sealed class LevelMatrixManager : Behaviour
{
    public static LevelMatrixManager? Instance => SceneLookup.Find<LevelMatrixManager>();

    public List<LevelElementHolder> holders = new();

    /// <summary>New levels: for each pass and each holder, one piece per entry.</summary>
    public List<List<LevelPrefabContainer?>> GetPrefabsList(int repeatTime)
    {
        foreach (var h in holders) h.RebuildEntries();
        foreach (var h in holders) h.ClearIndices();
        var result = new List<List<LevelPrefabContainer?>>();
        for (int r = 0; r < repeatTime; r++)
            for (int i = 0; i < holders.Count; i++)
            {
                var level = new List<LevelPrefabContainer?>();
                foreach (var e in holders[i].entries) level.Add(e.GetPrefab(i + r * repeatTime));
                result.Add(level);
            }
        return result;
    }
}
