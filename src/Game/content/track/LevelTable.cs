namespace Trilane;

/// <summary>
/// The authored level table: entry n is level count n, up to seven pieces each. Past the end of the
/// table, levels are drawn from <see cref="RandomLevelIntervals"/>.
/// </summary>
public static class LevelTable
{
    private const string S = TrackPieces.StraightShort, L = TrackPieces.StraightLong, R = TrackPieces.Railed,
        B = TrackPieces.Bump, U = TrackPieces.Ramp, G = TrackPieces.Bridges, A = TrackPieces.Gates,
        SR = TrackPieces.SRight, SL = TrackPieces.SLeft, WV = TrackPieces.Wave,
        WH = RidePieces.Wheel, CW = RidePieces.ColourWheel, SW = RidePieces.Swing;

    /// <summary>Levels in play order; early ones are short and gentle.</summary>
    public static IReadOnlyList<string[]> Entries { get; } =
    [
        [L, WH, S],                      // 0: the first level teaches the wheel
        [S, WH, L, WH],                  // 1
        [L, SW, SL, S],                  // 2
        [A, WH, SR, SW],                 // 3
        [S, CW, B, L],                   // 4
        [L, SR, WH, U, SL, SW],          // 5
        [R, B, CW, S, G],                // 6
        [A, SW, U, SR, WH, L],           // 7
        [S, G, WV, CW, SR, B],           // 8
        [L, U, SW, G, WH, A, S],         // 9
        [R, SR, WH, SL, CW, U],          // 10
        [A, WV, SW, SR, U, WH, L],       // 11
        [S, CW, R, WV, G, SW, SR],       // 12
        [L, U, WH, SL, B, CW, A],        // 13
        [R, G, SW, U, WV, SL, WH],       // 14
        [A, B, CW, G, SR, WV, SW],       // 15
        [L, WH, G, SL, U, SR, CW],       // 16
        [S, SR, SW, WV, G, SL, WH],      // 17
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
