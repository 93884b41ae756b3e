/*
 * Sorts the unlockable modules by level on Awake and deals them out to the themes in blocks of
 * five levels, each part also describing the module that follows it. Later, a part's UnlockThis
 * calls ActivateUnlockPart, which hides the showcase objects and shows the unlocked one from the
 * first list and the upcoming one from the second.
 */
using Trilane.Platform;

namespace Trilane;

/// <summary>
/// Turns the "Procedural" modules that carry an unlock level into each theme's unlockable parts,
/// and shows a part's showcase object when it unlocks.
/// </summary>
public sealed class LevelPartContainer : Singleton<LevelPartContainer>
{
    public const string ModuleFolder = "Procedural";

    public List<SceneObject?> unlockPartObjectsFirstScene = new();
    public List<SceneObject?> unlockPartObjectsSecondScene = new();
    public SceneObject? firstScene, secondScene;

    protected override void Awake() => SetThemeUnlockables();

    public void SetThemeUnlockables()
    {
        // Modules left at the default unlock level of -1 are not unlockable and drop out here.
        var modules = LoadModules()
            .Where(m => m.unlockLevelIndex >= 0)
            .Distinct()
            .OrderBy(m => m.unlockLevelIndex)   // stable: equal levels keep their load order
            .ToList();
        var pool = LevelManager.Instance?.levelThemePool;
        if (pool is null) return;
        // Emptying the lists first keeps a repeated call from adding parts twice; the rebuilt
        // parts start locked.
        foreach (var theme in pool) theme.unlockableLevelParts.Clear();
        for (int t = 0; t < pool.Count; t++)
            for (int i = 0; i < modules.Count; i++)
            {
                var m = modules[i];
                // Theme t owns levels 5t to 5t + 4, so unlock level 7 belongs to theme 1 as its
                // level 7 % 5 = 2.
                if (m.unlockLevelIndex < 5 * t || m.unlockLevelIndex >= 5 * t + 5) continue;
                var part = new LevelPart();
                if (i + 1 < modules.Count)
                {
                    // The next module comes from the whole sorted list, so it may belong to a
                    // later theme: unlock levels 4 and 7 leave 3 remaining levels.
                    var n = modules[i + 1];
                    part.SetLevelPart(m.openName, n.openName, m.unlockLevelIndex % 5, m.openIndexOfItsPrefab,
                        n.openIndexOfItsPrefab, n.unlockLevelIndex - m.unlockLevelIndex);
                }
                else part.SetLevelPart(m.openName, LevelPart.NoNext, m.unlockLevelIndex % 5, m.openIndexOfItsPrefab, -1, 0);
                pool[t].unlockableLevelParts.Add(part);
            }
    }

    /// <summary>The module of every template in the "Procedural" resource folder, in folder order.</summary>
    public static List<LevelModule> LoadModules()
    {
        var list = new List<LevelModule>();
        // Paths that load nothing, or whose template has no LevelModule, are skipped.
        foreach (var path in Engine.Current.ResourceStore.PathsUnder(ModuleFolder))
            if (Resources.Load(path)?.GetComponent<LevelModule>() is { } m) list.Add(m);
        return list;
    }

    public void ActivateUnlockPart(int thisIndex, int nextIndex)
    {
        DeactivateAllParts();
        if (thisIndex >= 0 && thisIndex < unlockPartObjectsFirstScene.Count) unlockPartObjectsFirstScene[thisIndex]?.SetActive(true);
        // An index outside its list shows nothing, which is how the last part's -1 is handled.
        if (nextIndex >= 0 && nextIndex < unlockPartObjectsSecondScene.Count) unlockPartObjectsSecondScene[nextIndex]?.SetActive(true);
    }

    public void DeactivateAllParts()
    {
        for (int i = 0; i < unlockPartObjectsFirstScene.Count; i++)
        {
            unlockPartObjectsFirstScene[i]?.SetActive(false);
            if (i < unlockPartObjectsSecondScene.Count) unlockPartObjectsSecondScene[i]?.SetActive(false);
        }
    }

    /// <summary>
    /// Counts the second list because IsNextAvailable checks an index into it.
    /// </summary>
    public int GetUnlockPartCount() => unlockPartObjectsSecondScene.Count;
}
