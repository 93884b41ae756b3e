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
    // Winged rides and the growing wheel.
    private const string FLP = FlappyRidePieces.FlapLift, GLD = FlappyRidePieces.Glider, GRW = FlappyRidePieces.GrowWheel;
    // Smashing rides.
    private const string HMR = SmashRidePieces.Hammer, CNN = SmashRidePieces.Cannon;
    private const string DRL = DrillRidePieces.Drill;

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
        [S, G, GRW, R, SR, SW],          // 8
        [L, U, SL, FLP, WV, A, S],       // 9
        [R, SR, CW, LPP, SL, G, U],      // 10
        [A, WV, SW, SR, PRT, U, DRL],    // 11
        [S, SL, GLD, WV, G, CW, SR],     // 12
        [L, U, SW, SL, B, HMR, A],       // 13
        [R, CW, SR, U, WV, CNN, B],      // 14
        [A, WH, U, G, SR, CW, SL],       // 15
        [L, WV, SW, SL, U, WH, B],       // 16
        [S, SR, CW, WV, G, SW, A],       // 17
        // From here the families are remixed: more rides and hazards per level as the count rises,
        // curves in pairs so the track comes back to the middle; every fifth (a bonus) is a short open
        // run to its gates or lifts.
        [U, WH, WV, MV, L, TIP],                  // 18: 2 rides, 1 hazard
        [S, WV, SW, L],                           // 19: bonus
        [B, TIP, S, SW, HZ, U],                   // 20: 2 rides, 1 hazard
        [A, HZ, SLD, B, GLD, G],                  // 21: 2 rides, 1 hazard
        [A, SLD, L, CW, WV, MV],                  // 22: 2 rides, 1 hazard
        [A, TIP, SL, HZ, SLD, SR],                // 23: 2 rides, 1 hazard
        [L, B, WH, G],                            // 24: bonus
        [WV, SLD, R, TIP, HZ, B],                 // 25: 2 rides, 1 hazard
        [A, TIP, SL, HZ, SR, SW],                 // 26: 2 rides, 1 hazard
        [A, WH, SR, CW, SL, PL],                  // 27: 2 rides, 1 hazard
        [A, HZ, TIP, SLD, SR, SL],                // 28: 2 rides, 1 hazard
        [L, WV, TIP, G],                          // 29: bonus
        [WV, TIP, GRW, SR, BR, SL],               // 30: 2 rides, 1 hazard
        [S, SW, A, TIP, L, BR],                   // 31: 2 rides, 1 hazard
        [G, WH, R, TIP, BR, A],                   // 32: 2 rides, 1 hazard
        [L, FLP, R, WH, B, PL],                   // 33: 2 rides, 1 hazard
        [S, B, SW, G],                            // 34: bonus
        [SL, WH, SLD, SR, PL, SW],                // 35: 3 rides, 1 hazard
        [B, TIP, PL, SW, U, HMR],                 // 36: 3 rides, 1 hazard
        [U, TIP, WV, SLD, CW, HZ],                // 37: 3 rides, 1 hazard
        [A, SL, SLD, CW, SR, HZ, SW],             // 38: 3 rides, 1 hazard
        [S, B, TIP, G],                           // 39: bonus
        [WV, SW, SR, CW, SL, WH, HZ],             // 40: 3 rides, 1 hazard
        [B, CW, L, CNN, WH, WV, PL],              // 41: 3 rides, 1 hazard
        [L, TIP, R, HZ, SW, WV, SLD],             // 42: 3 rides, 1 hazard
        [A, WH, TIP, MV, WV, SLD, B],             // 43: 3 rides, 1 hazard
        [L, U, SW, L],                            // 44: bonus
        [WV, TIP, R, SLD, BR, WH, HZ],            // 45: 3 rides, 2 hazards
        [SR, WH, HZ, TIP, SL, BR, SW],            // 46: 3 rides, 2 hazards
        [SR, WH, TIP, CW, MV, SL, PL],            // 47: 3 rides, 2 hazards
        [A, BR, R, TIP, WH, CW, MV],              // 48: 3 rides, 2 hazards
        [A, TIP, WV, PL, R],                      // 49: bonus
        [B, SW, CW, S, PL, WH, MV],               // 50: 3 rides, 2 hazards
        [SR, PL, MV, SLD, SL, SW, TIP],           // 51: 3 rides, 2 hazards
        [A, BR, L, PL, TIP, SW, CW],              // 52: 3 rides, 2 hazards
        [A, CW, BR, S, HZ, WH, SLD],              // 53: 3 rides, 2 hazards
        [S, B, HZ, CW, R],                        // 54: bonus
        [U, PL, WV, MV, SLD, TIP, CW],            // 55: 3 rides, 2 hazards
        [S, CW, A, SW, HZ, SLD, PL],              // 56: 3 rides, 2 hazards
        [SR, TIP, BR, DRL, SL, HZ, SW],           // 57: 3 rides, 2 hazards
        [A, TIP, HZ, S, MV, SW, CW],              // 58: 3 rides, 2 hazards
        [A, U, PL, WH, G],                        // 59: bonus
        [B, WH, R, MV, CW, SW, HZ],               // 60: 3 rides, 2 hazards
        [S, BR, TIP, PL, L, SLD, CW],             // 61: 3 rides, 2 hazards
        [R, HZ, G, SW, CW, BR, TIP],              // 62: 3 rides, 2 hazards
        [A, TIP, WH, R, HZ, MV, CW],              // 63: 3 rides, 2 hazards
        [S, U, HZ, TIP, G],                       // 64: bonus
        [S, SLD, PL, MV, CW, SW, TIP],            // 65: 4 rides, 2 hazards
        [L, SLD, MV, BR, DRL, CW, TIP],           // 66: 4 rides, 2 hazards
        [R, MV, SLD, TIP, HZ, CW, SW],            // 67: 4 rides, 2 hazards
        [S, CW, SW, BR, TIP, MV, SLD],            // 68: 4 rides, 2 hazards
        [A, B, MV, TIP, R],                       // 69: bonus
        [G, BR, SW, WH, TIP, HZ, SLD],            // 70: 4 rides, 2 hazards
        [WV, CW, PL, WH, SLD, SW, MV],            // 71: 4 rides, 2 hazards
        [R, CW, BR, SLD, MV, DRL, SW],            // 72: 4 rides, 2 hazards
        [A, PL, SW, MV, CW, WH, TIP],             // 73: 4 rides, 2 hazards
        [L, B, PL, SLD, G],                       // 74: bonus
        [R, CW, SW, HZ, BR, TIP, WH],             // 75: 4 rides, 2 hazards
        [G, SLD, PL, MV, CW, WH, TIP],            // 76: 4 rides, 2 hazards
        [WV, MV, SW, HZ, CW, TIP, SLD],           // 77: 4 rides, 2 hazards
        [A, PL, SLD, BR, SW, TIP, WH],            // 78: 4 rides, 2 hazards
        [A, B, PL, TIP, L],                       // 79: bonus
    ];

    /// <summary>Ranges of entries replayed at random once the table runs out: the remixes, each equally likely.</summary>
    public static IReadOnlyList<IntPair> RandomLevelIntervals { get; } = [new(20, 79)];

    public static void Fill(LevelMatrixHolder holder)
    {
        holder.levels.Clear();
        foreach (var keys in Entries) holder.levels.Add(new LevelInFinalList(keys));
        holder.randomLevelIntervals = RandomLevelIntervals.ToList();
        holder.levelsToKeep = [new IntPair(0, 4)];
    }
}
