namespace Trilane;

/// <summary>
/// The authored level table: entry n is level count n, up to seven pieces each. Past the end of the
/// table, levels are drawn from <see cref="RandomLevelIntervals"/>.
/// </summary>
public static class LevelTable
{
    private const string S = TrackPieces.StraightShort, L = TrackPieces.StraightLong, R = TrackPieces.Railed,
        B = TrackPieces.Bump, U = TrackPieces.Ramp, G = TrackPieces.Bridges, A = TrackPieces.Gates,
        SR = TrackPieces.SRight, SL = TrackPieces.SLeft, WV = TrackPieces.Wave;

    /// <summary>Levels in play order; early ones are short and gentle.</summary>
    public static IReadOnlyList<string[]> Entries { get; } =
    [
        [L, A, S],                       // 0
        [S, SR, L],                      // 1
        [L, B, SL, S],                   // 2
        [A, R, SR, G],                   // 3
        [S, WV, B, L],                   // 4
        [L, SR, G, U, SL, A],            // 5
        [R, B, WV, S, G],                // 6
        [A, SL, U, SR, B, L],            // 7
        [S, G, WV, R, SR, B],            // 8
        [L, U, SL, G, WV, A, S],         // 9
        [R, SR, B, SL, G, U],            // 10
        [A, WV, G, SR, U, B, L],         // 11
        [S, SL, R, WV, G, B, SR],        // 12
        [L, U, WV, SL, B, G, A],         // 13
        [R, G, SR, U, WV, SL, B],        // 14
        [A, B, U, G, SR, WV, SL],        // 15
        [L, WV, G, SL, U, SR, B],        // 16
        [S, SR, U, WV, G, SL, A],        // 17
    ];

    /// <summary>Ranges of entries replayed at random once the table runs out.</summary>
    public static IReadOnlyList<IntPair> RandomLevelIntervals { get; } = [new(5, 17), new(10, 17)];

    public static void Fill(LevelMatrixHolder holder)
    {
        holder.levels.Clear();
        foreach (var keys in Entries) holder.levels.Add(new LevelInFinalList(keys));
        holder.randomLevelIntervals = RandomLevelIntervals.ToList();
        holder.levelsToKeep = [new IntPair(0, 4)];
    }
}
