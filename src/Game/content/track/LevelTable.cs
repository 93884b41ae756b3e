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
    // Track hazards.
    private const string HZ = HazardPieces.Hazard, MV = MoverPieces.Movers, BR = BridgePieces.Bridge, PL = PolePieces.Pole;
    // Moving rides.
    private const string SLD = MovingRidePieces.Slider, TIP = MovingRidePieces.TipSlider, PTH = MovingRidePieces.Path,
        PRT = MovingRidePieces.PathRotate, LPP = MovingRidePieces.LoopPath;

    /// <summary>Levels in play order; early ones are short and gentle.</summary>
    public static IReadOnlyList<string[]> Entries { get; } =
    [
        [L, WH, S],                      // 0: the first level teaches the wheel
        [S, HZ, SR, WH, L],              // 1
        [L, B, SW, BR, SL, S],           // 2
        [A, WH, MV, SR, G],              // 3
        [S, WV, PL, CW, B, L],           // 4
        [L, SR, WH, U, SLD, SL, A],      // 5
        [R, SW, WV, TIP, S, G],          // 6
        [A, SL, CW, SR, PTH, B, L],      // 7
        [S, G, WH, R, SR, SW],           // 8
        [L, U, SL, WH, WV, A, S],        // 9
        [R, SR, CW, LPP, SL, G, U],      // 10
        [A, WV, SW, SR, PRT, U, WH],     // 11
        [S, SL, WH, WV, G, CW, SR],      // 12
        [L, U, SW, SL, B, WH, A],        // 13
        [R, CW, SR, U, WV, SW, B],       // 14
        [A, WH, U, G, SR, CW, SL],       // 15
        [L, WV, SW, SL, U, WH, B],       // 16
        [S, SR, CW, WV, G, SW, A],       // 17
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
