/*
 * Loads the registered track pieces in a headless engine and gathers faults in pieces, level table
 * and modules into one list. Check registers the content first, because the later steps look
 * pieces up in that engine's asset catalogue. It then runs CheckPiece and the ride check on each
 * piece, followed by CheckFrame, CheckTable and CheckModules. These helpers are lazy iterators;
 * AddRange runs them to the end while the engine is still alive.
 */
using System.Numerics;
using Trilane.Platform;

namespace Trilane;

/// <summary>
/// Every track piece has its exit and entry, a <see cref="PlatformScript"/>, an unrotated entry and,
/// off the straights, lane groups the builder can chain; its rides and level end are winnable
/// (<see cref="RideContentCheck"/>); the level table and its random intervals point at real pieces;
/// the modules give the themes something to unlock.
/// </summary>
public sealed class TrackContentCheck : IContentCheck
{
    public string Name => "track pieces, level table and modules";

    public IEnumerable<ContentProblem> Check()
    {
        var problems = new List<ContentProblem>();
        using var cap = Log.Capture();
        using var host = new HeadlessHost(new EngineOptions { Seed = 1 });
        TrackContent.Register(host.Engine);
        var tuning = new SceneObject("Tuning").AddComponent<TimingGameControl>();
        RaceTuningContent.Apply(tuning);
        foreach (var (key, _) in TrackContent.AllPieces)
        {
            var load = host.Engine.Assets.LoadAsync(key);
            // A load's result is read only after a step, here and in CheckFrame. A piece that does
            // not build is reported and skipped, since the checks below need the object.
            host.Step();
            if (load.Result is not { } piece) { problems.Add(new(key, "does not build: " + load.Error)); continue; }
            problems.AddRange(CheckPiece(key, piece));
            problems.AddRange(RideContentCheck.CheckPiece(key, piece, tuning));
        }
        problems.AddRange(CheckFrame(host));
        problems.AddRange(CheckTable(LevelTable.Entries, LevelTable.RandomLevelIntervals, host.Engine.Assets));
        problems.AddRange(CheckModules(host.Engine.Assets));
        // The capture has been open since before registration, so this last loop also picks up
        // errors logged while pieces were built or modules were checked.
        foreach (var err in cap.At(LogLevel.Error)) problems.Add(new(Name, "logged error: " + err));
        return problems;
    }

    public static IEnumerable<ContentProblem> CheckPiece(string key, SceneObject piece)
    {
        var root = piece.Transform;
        // Children are read by index, so their order counts as well as their names; with fewer
        // than two, the lines below would have nothing to read.
        if (root.ChildCount < 2) { yield return new(key, "needs child 0 (exit) and child 1 (entry)"); yield break; }
        if (root.GetChild(0).Name != "Exit" || root.GetChild(1).Name != "Entry")
            yield return new(key, $"child 0 and 1 are '{root.GetChild(0).Name}' and '{root.GetChild(1).Name}', expected 'Exit' and 'Entry'");
        // The absolute value is needed because a quaternion and its negative are the same
        // rotation. The limit lets through about half a degree.
        if (Quaternion.Dot(root.GetChild(1).LocalRotation, Quaternion.Identity) is var dot && MathF.Abs(dot) < 0.99999f)
            yield return new(key, "the entry point has a local rotation; pieces would be placed crooked");
        var exitDir = Vector3.Transform(Vector3.UnitZ, root.GetChild(0).LocalRotation);
        // Only the forward direction is compared, so roll passes; 0.999 corresponds to about 2.6
        // degrees.
        if (Vector3.Dot(exitDir, Vector3.UnitZ) < 0.999f) yield return new(key, "the exit does not face +Z; the track would turn away");
        var platform = piece.GetComponent<PlatformScript>();
        if (platform is null) { yield return new(key, "has no PlatformScript on its root"); yield break; }
        // Pieces with this flag set count as straight and need no lane groups, so the rest does
        // not apply to them.
        if (platform.BurayaBasarayBuYolunDuzOldugunuOnaylıyorumm) yield break;

        // The middle lane sets the number of groups; a side lane may have more but not fewer.
        int groups = platform.PathPointsMid.Length;
        if (groups == 0) yield return new(key, "is not straight but has no middle-lane groups");
        if (platform.PathPointsRight.Length < groups || platform.PathPointsLeft.Length < groups)
            yield return new(key, $"has {groups} middle groups but {platform.PathPointsRight.Length} right and {platform.PathPointsLeft.Length} left");
        var lanes = new[] { ("middle", platform.PathPointsMid), ("right", platform.PathPointsRight), ("left", platform.PathPointsLeft) };
        foreach (var (lane, list) in lanes)
            for (int g = 0; g < Math.Min(groups, list.Length); g++)
            {
                // A null group is treated as an empty one. With 2 groups, group 0 needs 3 points
                // because another follows, while group 1 needs just 1. An empty group that is not
                // the last is reported twice, once by each rule.
                var points = list[g]?.InsideArray ?? [];
                if (points.Any(p => p is null)) yield return new(key, $"{lane} group {g} has an empty point");
                if (g < groups - 1 && points.Length < 3) yield return new(key, $"{lane} group {g} is followed by another but has {points.Length} points (needs 3)");
                if (points.Length == 0) yield return new(key, $"{lane} group {g} is empty");
            }
        // Side lanes keep the lane spacing the side points of straight pieces use.
        for (int g = 0; g < groups && g < platform.PathPointsRight.Length && g < platform.PathPointsLeft.Length; g++)
        {
            var m = platform.PathPointsMid[g].InsideArray; var r = platform.PathPointsRight[g].InsideArray; var l = platform.PathPointsLeft[g].InsideArray;
            // Compares up to the shortest of the three lanes, so unequal point counts are not
            // reported. Null points are skipped, having been reported in the loop above.
            for (int i = 0; i < Math.Min(m.Length, Math.Min(r.Length, l.Length)); i++)
            {
                if (m[i] is null || r[i] is null || l[i] is null) continue;
                float dr = Vector3.Distance(m[i].Position, r[i].Position), dl = Vector3.Distance(m[i].Position, l[i].Position);
                if (MathF.Abs(dr - TrackDimensions.LaneOffset) > 0.05f || MathF.Abs(dl - TrackDimensions.LaneOffset) > 0.05f)
                    yield return new(key, $"group {g} point {i}: lanes {dr:0.00} and {dl:0.00} apart, expected {TrackDimensions.LaneOffset}");
            }
        }
    }

    private static IEnumerable<ContentProblem> CheckFrame(HeadlessHost host)
    {
        var start = host.Engine.Assets.LoadAsync(TrackEnds.Start);
        // ToArray starts both loads now. Left lazy, the Select would run in the loop at the end,
        // after the step, and the results would be read before any step had followed the loads.
        var ends = new[] { TrackEnds.LevelEnd, TrackEnds.LevelEndFirstLevel }.Select(k => (k, host.Engine.Assets.LoadAsync(k))).ToArray();
        host.Step();
        var changer = start.Result?.GetComponentInChildren<CameraTargetChanger>(includeInactive: true);
        if (changer is null || changer.newLerpTargetTransforms.Count < 2)
            yield return new(TrackEnds.Start, "needs a CameraTargetChanger with the before-game view (0) and the countdown view (1)");
        // A level end that failed to load has a null result and is reported here as lacking its
        // trigger.
        foreach (var (key, handle) in ends)
            if (handle.Result?.GetComponentInChildren<TimingTriggerLevelEnd>(includeInactive: true) is null)
                yield return new(key, "has no finish trigger");
    }

    public static IEnumerable<ContentProblem> CheckTable(IReadOnlyList<string[]> entries, IReadOnlyList<IntPair> intervals, AssetCatalog assets)
    {
        if (entries.Count < 15) yield return new("level table", $"has {entries.Count} entries; level counts 0 to 14 need an entry each");
        for (int i = 0; i < entries.Count; i++)
        {
            if (entries[i].Length == 0) yield return new($"level table entry {i}", "has no pieces");
            if (entries[i].Length > LevelInFinalList.SlotCount) yield return new($"level table entry {i}", $"has {entries[i].Length} pieces; a level holds {LevelInFinalList.SlotCount}");
            foreach (var key in entries[i])
                if (!assets.Contains(key)) yield return new($"level table entry {i}", $"'{key}' is not a track piece");
        }
        if (intervals.Count == 0) yield return new("random level intervals", "none: levels past the table would draw from the whole table");
        // Both ends of an interval are inclusive: with 15 entries, 3 to 14 passes and 3 to 15 does
        // not.
        foreach (var p in intervals)
            if (p.x > p.y || p.x < 0 || p.y >= entries.Count)
                yield return new("random level intervals", $"{p} is not a range inside the table's {entries.Count} entries");
    }

    private static IEnumerable<ContentProblem> CheckModules(AssetCatalog assets)
    {
        var modules = LevelPartContainer.LoadModules();
        if (modules.Count(m => m.unlockLevelIndex >= 0) < 2) yield return new("Procedural", "fewer than two modules carry an unlock level");
        foreach (var m in modules)
        {
            // Skips the rest for this module, so a missing spawn interval is reported only once it
            // has pieces.
            if (m.levelUnit is null || m.levelUnit.unitPrefabs.Count == 0) { yield return new("Procedural/" + m.openName, "has no pieces"); continue; }
            foreach (var p in m.levelUnit.unitPrefabs)
                if (p.prefab is null || !assets.Contains(p.prefab.RuntimeKey)) yield return new("Procedural/" + m.openName, $"'{p.prefab}' is not a track piece");
            if (m.moduleSpawnableIntervals.Count == 0) yield return new("Procedural/" + m.openName, "can never be drawn: no spawnable interval");
        }
    }
}
