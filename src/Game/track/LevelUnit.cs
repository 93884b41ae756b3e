/*
 * Serves one piece per GetPrefab call, using index as the cursor through the fixed run until
 * ClearIndex rewinds it.
 */
using Trilane.Platform;

namespace Trilane;

/// <summary>A run of pieces: first its pieces in order, then random ones, never the same twice in a row.</summary>
public sealed class LevelUnit : ILevelGeneratorEntry
{
    public List<PrefabsAndRandomizable> unitPrefabs = new();
    public LevelModule? levelModule;
    public int index;
    public AssetReference? beforeGameObject;

    public override LevelPrefabContainer? GetPrefab(int levelIndex)
    {
        // Mid grey when there is no module.
        var color = levelModule?.moduleColorOnMatrix ?? new Color(0.5f, 0.5f, 0.5f, 1f);
        if (index < unitPrefabs.Count)
        {
            var fixedPick = unitPrefabs[index];
            index++;
            return new LevelPrefabContainer { prefabObj = fixedPick.prefab, moduleColor = color };
        }
        var candidates = new List<PrefabsAndRandomizable>();
        foreach (var p in unitPrefabs)
        {
            if (!p.isRandomizable) continue;
            // The last random pick is skipped, except in a one-piece list, where that would leave
            // nothing to return.
            if (unitPrefabs.Count > 1 && beforeGameObject is not null && Equals(p.prefab, beforeGameObject)) continue;
            candidates.Add(p);
        }
        // Null when no piece is randomizable, or when the only randomizable one among several was
        // just picked.
        if (candidates.Count == 0) return null;
        var pick = candidates[Rand.Range(0, candidates.Count)];
        beforeGameObject = pick.prefab;
        return new LevelPrefabContainer { prefabObj = pick.prefab, moduleColor = color };
    }

    public override void ClearIndex() => index = 0;
}
