using System.Numerics;
using Trilane.Platform;

namespace Trilane;

/// <summary>
/// The level catalogue's authored content: the regular and bonus level shells in the resource
/// store, their names in play order, and the theme pool. A shell holds only the level object;
/// the level lays its track from the level table when it starts.
/// </summary>
public static class LevelShells
{
    public static readonly string[] LevelNames =
        ["Level 1", "Level 2", "Level 3", "Level 4", "Level 5", "Level 6", "Level 7", "Level 8"];

    public static readonly string[] BonusLevelNames = ["Bonus 1", "Bonus 2", "Bonus 3"];

    /// <summary>Themes in play order, with their palettes; the cycle restarts at index 3 after the first pass.</summary>
    public static List<ThemeList> ThemePool() => ThemeContent.ThemePool();

    /// <summary>Registers every shell in the resource store under "Levels/" and "Bonus/".</summary>
    public static void Register(ResourceStore store)
    {
        ThemeContent.Register(store);
        for (int i = 0; i < LevelNames.Length; i++)
        {
            int k = i;
            store.Register(LevelManager.LevelsFolder + "/" + LevelNames[i], () => Build(LevelNames[k], k, bonus: false));
        }
        for (int i = 0; i < BonusLevelNames.Length; i++)
        {
            int k = i;
            store.Register(LevelManager.BonusFolder + "/" + BonusLevelNames[i], () => Build(BonusLevelNames[k], k, bonus: true));
        }
    }

    /// <summary>A level shell: the level object's root and its road parent; the level builds its track itself.</summary>
    public static SceneObject Build(string name, int index, bool bonus)
    {
        var template = TrackScene.CreateLevelTemplate(name, bonus);
        if (bonus) template.GetComponent<LevelScript>()!.levelEndOverride = new AssetReference(BonusLevelEnds[index % BonusLevelEnds.Length]);
        return template;
    }

    /// <summary>How each bonus shell ends, by its place in <see cref="BonusLevelNames"/>.</summary>
    public static readonly string[] BonusLevelEnds = [BonusPieces.GateEnd, BonusPieces.LiftEnd, BonusPieces.GateEnd];
}
