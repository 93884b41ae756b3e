using Trilane.Platform;

namespace Trilane;

/// <summary>
/// Base of the level designers' generator entries (patterns, modules, units). They live on resource
/// templates and are read only while the level table is generated, never in play.
/// </summary>
public abstract class ILevelGeneratorEntry : Component
{
    public virtual LevelPrefabContainer? GetPrefab(int levelIndex) => null;
    public virtual Color GetColor() => new(0f, 1f, 0f, 1f);
    public virtual void ClearIndex() { }
}

/// <summary>A piece picked by the generator, with the colour of the module it came from.</summary>
[Serializable]
public sealed class LevelPrefabContainer
{
    public AssetReference? prefabObj;
    public int unitListIndex;
    public Color moduleColor = new(0.5f, 0.5f, 0.5f, 1f);
}

/// <summary>One piece of a unit; only randomisable pieces are drawn after the fixed opening.</summary>
[Serializable]
public sealed class PrefabsAndRandomizable
{
    public bool isRandomizable = true;
    public AssetReference? prefab;

    public PrefabsAndRandomizable() { }
    public PrefabsAndRandomizable(string key, bool randomizable = true) { prefab = new AssetReference(key); isRandomizable = randomizable; }
}

/// <summary>A run of pieces: first its pieces in order, then random ones, never the same twice in a row.</summary>
public sealed class LevelUnit : ILevelGeneratorEntry
{
    public List<PrefabsAndRandomizable> unitPrefabs = new();
    public LevelModule? levelModule;
    public int index;
    public AssetReference? beforeGameObject;

    public override LevelPrefabContainer? GetPrefab(int levelIndex)
    {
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
            if (unitPrefabs.Count > 1 && beforeGameObject is not null && Equals(p.prefab, beforeGameObject)) continue;
            candidates.Add(p);
        }
        if (candidates.Count == 0) return null;
        var pick = candidates[Rand.Range(0, candidates.Count)];
        beforeGameObject = pick.prefab;
        return new LevelPrefabContainer { prefabObj = pick.prefab, moduleColor = color };
    }

    public override void ClearIndex() => index = 0;
}

/// <summary>
/// A themed group of pieces that may appear in given level ranges. A module with an unlock level
/// is also an unlockable part of a theme.
/// </summary>
public sealed class LevelModule : ILevelGeneratorEntry
{
    public int unlockLevelIndex = -1;
    public string openName = "Default Module";
    public int openIndexOfItsPrefab;
    /// <summary>Weight within a pattern; grows each time the module is passed over.</summary>
    public int multiplier = 1;
    public LevelUnit? levelUnit;
    public List<IntPair> moduleSpawnableIntervals = new();
    public Color moduleColorOnMatrix = new(0.5f, 0.5f, 0.5f, 1f);

    public bool CanGetModule(int levelIndex)
    {
        foreach (var p in moduleSpawnableIntervals)
            if (p.Contains(levelIndex)) return true;
        return false;
    }

    public override LevelPrefabContainer? GetPrefab(int levelIndex) => levelUnit?.GetPrefab(levelIndex);
    public override Color GetColor() => moduleColorOnMatrix;
    public override void ClearIndex() => levelUnit?.ClearIndex();
}

/// <summary>Picks one of its eligible modules, favouring those passed over most often.</summary>
public sealed class PatternType : ILevelGeneratorEntry
{
    public List<LevelModule> levelModules = new();

    public override LevelPrefabContainer? GetPrefab(int levelIndex)
    {
        var eligible = levelModules.Where(m => m.CanGetModule(levelIndex)).ToList();
        var candidates = new List<LevelModule>();
        foreach (var m in eligible)
            for (int k = 0; k < m.multiplier; k++) candidates.Add(m);
        if (candidates.Count == 0) return null;
        var picked = candidates[Rand.Range(0, candidates.Count)];
        foreach (var m in eligible) m.multiplier++;
        picked.multiplier = 1;
        return picked.GetPrefab(levelIndex);
    }

    public override void ClearIndex()
    {
        foreach (var m in levelModules) m.ClearIndex();
    }
}

/// <summary>One row of the designers' matrix: up to seven entries, one level.</summary>
[Serializable]
public sealed class LevelElementHolder
{
    public ILevelGeneratorEntry? element0, element1, element2, element3, element4, element5, element6;
    public List<ILevelGeneratorEntry> entries = new();

    public LevelElementHolder() { }
    public LevelElementHolder(params ILevelGeneratorEntry?[] elements)
    {
        for (int i = 0; i < elements.Length && i < 7; i++) SetElement(i, elements[i]);
    }

    public ILevelGeneratorEntry? GetElement(int i) => i switch
    {
        0 => element0, 1 => element1, 2 => element2, 3 => element3, 4 => element4, 5 => element5, 6 => element6, _ => null,
    };

    private void SetElement(int i, ILevelGeneratorEntry? e)
    {
        switch (i)
        {
            case 0: element0 = e; break; case 1: element1 = e; break; case 2: element2 = e; break;
            case 3: element3 = e; break; case 4: element4 = e; break; case 5: element5 = e; break;
            case 6: element6 = e; break;
        }
    }

    public void RebuildEntries()
    {
        entries.Clear();
        for (int i = 0; i < 7; i++) if (GetElement(i) is { } e) entries.Add(e);
    }

    public Color GetColor0() => element0?.GetColor() ?? Color.Gray;
    public Color GetColor1() => element1?.GetColor() ?? Color.Gray;
    public Color GetColor2() => element2?.GetColor() ?? Color.Gray;
    public Color GetColor3() => element3?.GetColor() ?? Color.Gray;
    public Color GetColor4() => element4?.GetColor() ?? Color.Gray;
    public Color GetColor5() => element5?.GetColor() ?? Color.Gray;
    public Color GetColor6() => element6?.GetColor() ?? Color.Gray;

    public void ClearIndices()
    {
        foreach (var e in entries) e.ClearIndex();
    }
}

/// <summary>The designers' matrix: one holder per level to generate.</summary>
public sealed class LevelMatrixManager : Behaviour
{
    private static LevelMatrixManager? _instance;
    public static LevelMatrixManager? Instance => SceneLookup.Lazy(ref _instance);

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
