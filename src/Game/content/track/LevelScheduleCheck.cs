using Trilane.Platform;

namespace Trilane;

/// <summary>
/// The level schedule: 60 to 100 table entries; every contraption met within the first fifteen;
/// random intervals past the table that stay inside it and favour no entry over another by more than
/// twice; no level drifting so far sideways that the track runs into the theme scenery; and bonus
/// ends that can be won (a win gate, or a lift per lane).
/// </summary>
public sealed class LevelScheduleCheck : IContentCheck
{
    public const int MinEntries = 60, MaxEntries = 100, IntroducedBy = 15, MinRandomEntries = 20;
    /// <summary>How far (m) a level's track may end up from the middle: the road's half width and a curve's bulge stay clear of the scenery.</summary>
    public const float DriftLimit = ThemeScenery.NearX - TrackDimensions.RoadWidth / 2f - 4.5f;

    public string Name => "level schedule";

    /// <summary>The pieces that are contraptions, each to be introduced early.</summary>
    public static IEnumerable<string> Contraptions =>
        RidePieces.All.Concat(MovingRidePieces.All).Concat(FlappyRidePieces.All).Concat(DrillRidePieces.All).Concat(HazardPieces.All).Concat(MoverPieces.All)
            .Concat(BridgePieces.All).Concat(PolePieces.All).Select(p => p.key);

    public IEnumerable<ContentProblem> Check()
    {
        using var cap = Log.Capture();
        using var host = new HeadlessHost(new EngineOptions { Seed = 1 });
        TrackContent.Register(host.Engine);
        var exits = new Dictionary<string, float>();
        var problems = new List<ContentProblem>();
        foreach (var (key, _) in TrackContent.AllPieces)
        {
            var load = host.Engine.Assets.LoadAsync(key);
            host.Step();
            if (load.Result is { } piece && piece.Transform.ChildCount > 0) exits[key] = piece.Transform.GetChild(0).LocalPosition.X;
        }
        problems.AddRange(Check(LevelTable.Entries, LevelTable.RandomLevelIntervals, Contraptions.ToList(), k => exits.GetValueOrDefault(k)));
        foreach (var key in LevelShells.BonusLevelEnds.Distinct())
        {
            var load = host.Engine.Assets.LoadAsync(key);
            host.Step();
            if (load.Result is not { } end) { problems.Add(new(key, "the bonus end does not build")); continue; }
            var gates = end.GetComponentsInChildren<TriggerBonusEndOrLose>(includeInactive: true);
            var lifts = end.GetComponentsInChildren<LevelEndVehicle>(includeInactive: true);
            if (lifts.Length == 0 && !gates.Any(g => g.isTriggerWin)) problems.Add(new(key, "a bonus end needs a win gate or lifts"));
            if (gates.Length > 0 && !gates.Any(g => !g.isTriggerWin)) problems.Add(new(key, "has a win gate but no lose gate: nothing to fail at"));
            if (lifts.Length is > 0 and not 3) problems.Add(new(key, $"has {lifts.Length} lifts, expected one per lane"));
            foreach (var g in gates)
                if (g.GetComponent<Collider>() is not { IsTrigger: true }) problems.Add(new(key, $"gate '{g.SceneObject.Name}' has no trigger volume"));
        }
        return problems;
    }

    public static List<ContentProblem> Check(IReadOnlyList<string[]> entries, IReadOnlyList<IntPair> intervals, IReadOnlyList<string> contraptions, Func<string, float> exitX)
    {
        var problems = new List<ContentProblem>();
        if (entries.Count is < MinEntries or > MaxEntries)
            problems.Add(new("level table", $"has {entries.Count} entries; the schedule needs {MinEntries} to {MaxEntries}"));

        foreach (var c in contraptions)
        {
            int first = entries.Select((e, i) => (e, i)).FirstOrDefault(x => x.e.Contains(c), (null!, -1)).Item2;
            if (first < 0) problems.Add(new("level table", $"never uses {c}"));
            else if (first >= IntroducedBy) problems.Add(new("level table", $"first uses {c} at entry {first}; every contraption is met within the first {IntroducedBy}"));
        }

        for (int i = 0; i < entries.Count; i++)
        {
            float x = 0f, worst = 0f;
            foreach (var key in entries[i]) { x += exitX(key); worst = Math.Max(worst, MathF.Abs(x)); }
            if (worst > DriftLimit) problems.Add(new($"level table entry {i}", $"drifts {worst:0.#} m sideways; beyond {DriftLimit:0.#} m the road meets the scenery"));
        }

        var weight = new double[entries.Count];
        foreach (var p in intervals)
        {
            if (p.x < 0 || p.y >= entries.Count || p.x > p.y) { problems.Add(new("random intervals", $"({p.x}, {p.y}) is not inside the table of {entries.Count}")); continue; }
            for (int i = p.x; i <= p.y; i++) weight[i] += 1.0 / intervals.Count / (p.y - p.x + 1);
        }
        var used = weight.Where(w => w > 0).ToList();
        if (used.Count < MinRandomEntries) problems.Add(new("random intervals", $"replay {used.Count} entries; at least {MinRandomEntries} keep the levels past the table varied"));
        else if (used.Max() > 2 * used.Min()) problems.Add(new("random intervals", $"favour some entries {used.Max() / used.Min():0.#} times over others"));
        return problems;
    }
}
