using Trilane.Platform;

namespace Trilane;

/// <summary>
/// The level table: which track pieces make up level n, with a random authored level past the end
/// of the table. <see cref="GenerateList"/> rebuilds the table from the designers' matrix.
/// </summary>
public sealed class LevelMatrixHolder : Behaviour
{
    public static LevelMatrixHolder? Instance => SceneLookup.Find<LevelMatrixHolder>();

    public bool canChangeColor;
    public List<LevelInFinalList> levels = new();
    public List<IntPair> levelsToKeep = new() { new IntPair(0, 10) };
    public List<IntPair> randomLevelIntervals = new();
    public bool shouldRecreate = true;
    public int repeatTime = 1;

    /// <summary>
    /// The pieces of level count <paramref name="levelIndex"/>. Past the end of the table a random entry
    /// of a random interval is drawn; with no usable interval, one of the whole table.
    /// </summary>
    public List<AssetReference> GetLevel(int levelIndex)
    {
        if (levels.Count == 0)
        {
            Log.Warning("LevelMatrixHolder: the level table is empty; the level has no track pieces");
            return new List<AssetReference>();
        }
        if (levelIndex >= 0 && levelIndex < levels.Count) return levels[levelIndex].GetLevel();

        var usable = new List<IntPair>(randomLevelIntervals.Count);
        foreach (var p in randomLevelIntervals)
            if (ClampToTable(p) is { } c) usable.Add(c);
        if (usable.Count == 0) return levels[Rand.Range(0, levels.Count)].GetLevel();
        var pair = usable[Rand.Range(0, usable.Count)];
        return levels[Rand.Range(pair.x, pair.y + 1)].GetLevel();
    }

    /// <summary>An interval cut to the table, or null when nothing of it lies inside.</summary>
    private IntPair? ClampToTable(IntPair p)
    {
        int lo = Math.Max(0, p.x), hi = Math.Min(levels.Count - 1, p.y);
        return lo <= hi ? new IntPair(lo, hi) : null;
    }

    /// <summary>
    /// Authoring: keeps the <see cref="levelsToKeep"/> entries (when <see cref="shouldRecreate"/>) and
    /// appends the levels the matrix produces.
    /// </summary>
    public void GenerateList(LevelMatrixManager matrix)
    {
        if (shouldRecreate)
        {
            var kept = new List<LevelInFinalList>();
            foreach (var p in levelsToKeep)
                for (int i = p.x; i <= p.y; i++)
                    if (i >= 0 && i < levels.Count) kept.Add(levels[i]);
            levels.Clear();
            levels.AddRange(kept);
        }
        foreach (var containers in matrix.GetPrefabsList(repeatTime))
        {
            var level = new LevelInFinalList();
            for (int k = 0; k < containers.Count; k++)
            {
                var c = containers[k];
                if (c?.prefabObj is { } r && r.RuntimeKeyIsValid())
                {
                    level.Set(k, r, c.moduleColor);
                    Log.Info("valid");
                }
                else Log.Info("not valid");
            }
            if (level.prefabObj0 is not null) levels.Add(level);
        }
    }
}
