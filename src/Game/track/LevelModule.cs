using Trilane.Platform;

namespace Trilane;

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
