/*
 * Weights a random draw by each module's multiplier, then passes the call on to the module drawn.
 */
using Trilane.Platform;

namespace Trilane;

/// <summary>Picks one of its eligible modules, favouring those passed over most often.</summary>
public sealed class PatternType : ILevelGeneratorEntry
{
    public List<LevelModule> levelModules = new();

    public override LevelPrefabContainer? GetPrefab(int levelIndex)
    {
        var eligible = levelModules.Where(m => m.CanGetModule(levelIndex)).ToList();
        var candidates = new List<LevelModule>();
        // With A at 1 and B at 2 the list is A, B, B, so B has two chances in three.
        foreach (var m in eligible)
            for (int k = 0; k < m.multiplier; k++) candidates.Add(m);
        if (candidates.Count == 0) return null;
        var picked = candidates[Rand.Range(0, candidates.Count)];
        foreach (var m in eligible) m.multiplier++;
        // Must follow the increment, or the picked module would restart at 2.
        picked.multiplier = 1;
        return picked.GetPrefab(levelIndex);
    }

    public override void ClearIndex()
    {
        foreach (var m in levelModules) m.ClearIndex();
    }
}
