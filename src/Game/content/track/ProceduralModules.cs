/*
 * Keeps a fixed table of modules and turns an entry into a template object. Build puts a
 * LevelModule and a LevelUnit on one root, links them both ways and copies the entry's values
 * over. Pieces stay as TrackPieces keys throughout; none is built here. PathOf joins the module
 * folder and the entry's name, so renaming an entry also changes its path.
 */
using Trilane.Platform;

namespace Trilane;

/// <summary>
/// The level designers' modules, in the resource folder "Procedural". Each is a run of pieces for
/// the table generator; those with an unlock level are also a theme's unlockable parts.
/// </summary>
public static class ProceduralModules
{
    public sealed record ModuleInfo(string Name, int UnlockLevel, int ShowcaseIndex, string Colour,
        IntPair[] Spawnable, (string key, bool random)[] Pieces);

    /// <summary>
    /// Each entry opens with a fixed piece and marks the later ones random. ShowcaseIndex follows
    /// list order, 0 to 4.
    /// </summary>
    public static IReadOnlyList<ModuleInfo> All { get; } =
    [
        new("Starter Strip", -1, 0, "#F6EBDD", [new(0, 99)],
            [(TrackPieces.StraightLong, false), (TrackPieces.StraightShort, true), (TrackPieces.Gates, true)]),
        new("Rail Run", 2, 1, "#2FA8FF", [new(0, 99)],
            [(TrackPieces.Railed, false), (TrackPieces.StraightShort, true), (TrackPieces.Railed, true)]),
        new("Wobbly Bridges", 4, 2, "#C98552", [new(3, 99)],
            [(TrackPieces.Bridges, false), (TrackPieces.Bump, true), (TrackPieces.Bridges, true)]),
        new("Hill Hop", 7, 3, "#FFC21A", [new(5, 99)],
            [(TrackPieces.Ramp, false), (TrackPieces.Bump, true), (TrackPieces.Ramp, true)]),
        new("Snake Bends", 11, 4, "#6FD35B", [new(1, 99)],
            [(TrackPieces.SRight, false), (TrackPieces.SLeft, true), (TrackPieces.Wave, true)]),
    ];

    public static string PathOf(ModuleInfo m) => LevelPartContainer.ModuleFolder + "/" + m.Name;

    public static SceneObject Build(ModuleInfo info)
    {
        var root = SceneObject.CreateTemplate(info.Name);
        var module = root.AddComponent<LevelModule>();
        var unit = root.AddComponent<LevelUnit>();
        module.unlockLevelIndex = info.UnlockLevel;
        module.openName = info.Name;
        module.openIndexOfItsPrefab = info.ShowcaseIndex;
        module.moduleColorOnMatrix = Color.FromHex(info.Colour);
        // ToList gives each template its own list, so adding or removing intervals leaves the
        // shared table entry alone.
        module.moduleSpawnableIntervals = info.Spawnable.ToList();
        module.levelUnit = unit;
        unit.levelModule = module;
        // Order is kept: Hill Hop becomes Ramp fixed, Bump random, Ramp random.
        unit.unitPrefabs = info.Pieces.Select(p => new PrefabsAndRandomizable(p.key, p.random)).ToList();
        return root;
    }
}
