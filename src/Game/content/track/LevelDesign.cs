using Trilane.Platform;

namespace Trilane;

/// <summary>
/// The designers' matrix for the level-table generator: one row per level, a module that opens the
/// level and patterns that draw from every module allowed at that level. Levels grow from three
/// pieces to seven.
/// </summary>
public static class LevelDesign
{
    public const int Rows = 20;

    /// <summary>Fills a matrix with the authored rows; the patterns live on <paramref name="owner"/>.</summary>
    public static LevelMatrixManager BuildMatrix(SceneObject owner, IReadOnlyList<LevelModule> modules)
    {
        var matrix = owner.AddComponent<LevelMatrixManager>();
        var opener = modules.FirstOrDefault(m => m.unlockLevelIndex < 0) ?? modules[0];
        var pattern = owner.AddComponent<PatternType>();
        pattern.levelModules = modules.Where(m => m != opener).ToList();
        for (int i = 0; i < Rows; i++)
        {
            int length = Math.Min(LevelInFinalList.SlotCount, 3 + i / 3);
            var row = new ILevelGeneratorEntry?[length];
            row[0] = opener;
            for (int k = 1; k < length; k++) row[k] = pattern;
            matrix.holders.Add(new LevelElementHolder(row));
        }
        return matrix;
    }

    /// <summary>Runs the generator on a fresh holder: the table it would author from the modules.</summary>
    public static LevelMatrixHolder Generate(SceneObject owner, int repeatTime = 1)
    {
        var holder = owner.AddComponent<LevelMatrixHolder>();
        holder.shouldRecreate = true;
        holder.levelsToKeep = new();
        holder.repeatTime = repeatTime;
        holder.GenerateList(BuildMatrix(owner, LevelPartContainer.LoadModules()));
        return holder;
    }
}
