using System.Numerics;
using Trilane.Platform;

namespace Trilane;

/// <summary>
/// What a level needs of its rides and its level end to be winnable: every ride has a body and snap
/// points with their joints, a wheel or swing its release point, a coloured wheel a distinct colour per
/// snap and its colour gate; a ride piece gives each lane a ride; the level end has three pole rides
/// in lane order, each tall enough for first place, with a light as each segment's first child, a cup,
/// a platform and the place sign's spawn point.
/// </summary>
public static class RideContentCheck
{
    /// <summary>The lane a ride stands on: its sideways place in the piece must be this close to the lane's.</summary>
    private const float LaneTolerance = 0.5f;

    /// <summary>All problems of one piece's rides and, if it has one, its level end.</summary>
    public static IEnumerable<ContentProblem> CheckPiece(string key, SceneObject piece, TimingGameControl tuning)
    {
        var rides = piece.GetComponentsInChildren<TimingVehicle>(includeInactive: true);
        foreach (var ride in rides)
            foreach (var p in CheckRide(ride)) yield return new(key, p);
        var finish = piece.GetComponentInChildren<TimingTriggerLevelEnd>(includeInactive: true);
        if (finish is not null)
        {
            foreach (var p in CheckLevelEnd(piece.Transform, finish, tuning)) yield return new(key, p);
            yield break;
        }
        foreach (var p in SmashRideContentCheck.CheckBlocks(piece)) yield return new(key, p);
        if (rides.Length == 0) yield break;
        // A ride carries one rider and a snap point catches once a level: every lane needs its own ride.
        for (int lane = 1; lane <= 3; lane++)
            if (!rides.Any(r => OnLane(piece.Transform, r.Transform, lane) && SnapsOf(r).Any()))
                yield return new(key, $"lane {lane} has no ride with a snap point to cross on");
    }

    private static List<TimingSnap> SnapsOf(TimingVehicle ride) =>
        ride.GetComponentsInChildren<TimingSnap>(includeInactive: true).Where(s => s.GetComponentInParent<TimingVehicle>(includeInactive: true) == ride).ToList();

    private static bool OnLane(Transform piece, Transform ride, int lane) =>
        MathF.Abs(piece.InverseTransformPoint(ride.Position).X - RideKit.LaneX(lane)) < LaneTolerance;

    public static IEnumerable<string> CheckRide(TimingVehicle ride)
    {
        var name = $"ride '{ride.Name}'";
        if (ride.vehicleRb is not { } body || !body.Transform.IsChildOf(ride.Transform))
            yield return $"{name} has no ride body of its own (vehicleRb)";
        if (ride.shouldChangeTheCamera && ride.cameraLerpTransform is null)
            yield return $"{name} moves the camera but has no camera point";
        var snaps = SnapsOf(ride);
        if (snaps.Count == 0) yield return $"{name} has no snap point";
        foreach (var snap in snaps)
        {
            if (snap.GetComponent<Collider>() is not { IsTrigger: true })
                yield return $"{name}: snap '{snap.Name}' has no trigger volume to catch a head";
            if (snap.jointTransform?.SceneObject.GetComponent<ConfigurableJoint>() is null)
                yield return $"{name}: snap '{snap.Name}' has no joint to hold a head";
            else if (!snap.jointTransform.IsChildOf(ride.Transform))
                yield return $"{name}: snap '{snap.Name}' holds heads on another ride's joint";
        }
        foreach (var p in MovingRideContentCheck.Check(name, ride)) yield return p;
        foreach (var p in FlappyRideContentCheck.Check(name, ride)) yield return p;
        foreach (var p in SmashRideContentCheck.Check(name, ride)) yield return p;
        foreach (var p in DrillContentCheck.Check(name, ride)) yield return p;
        switch (ride)
        {
            case TimingDonmeDolapColored coloured:
                foreach (var p in CheckColours(name, coloured, snaps)) yield return p;
                break;
        }
        switch (ride)
        {
            case TimingDonmeDolap wheel when wheel._fireTransdorm is null || !(wheel._releaseRadius > 0f):
                yield return $"{name} has no release point (or no release radius): it would carry its rider for ever";
                break;
            case TimingSwing swing when swing.fireTransform1 is null || !(swing.releaseRadius > 0f):
                yield return $"{name} has no release point (or no release radius): it would carry its rider for ever";
                break;
        }
    }

    private static IEnumerable<string> CheckColours(string name, TimingDonmeDolapColored wheel, List<TimingSnap> snaps)
    {
        if (snaps.Any(s => s is not TimingSnapRightWrong { snapRenderer: not null }))
            yield return $"{name}: every snap of a coloured wheel needs a colour renderer";
        var colours = wheel.materialsToSet;
        if (colours.Any(m => m is null)) yield return $"{name} has an empty colour";
        else if (colours.Distinct().Count() != colours.Count) yield return $"{name} repeats a colour: two snaps would look alike";
        if (colours.Count < snaps.Count) yield return $"{name} has {colours.Count} colours for {snaps.Count} snaps";
        if (wheel.startColorChanger is null) yield return $"{name} has no colour gate to show the right colour";
    }

    public static IEnumerable<string> CheckLevelEnd(Transform piece, TimingTriggerLevelEnd finish, TimingGameControl tuning)
    {
        if (finish.GetComponent<Collider>() is not { IsTrigger: true }) yield return "the finish line has no trigger volume";
        var poles = finish.levelEndVehicles;
        if (poles.Count != 3 || poles.Any(p => p is null)) { yield return $"has {poles.Count(p => p is not null)} pole rides, expected 3 (one per lane)"; yield break; }
        int tallest = Math.Max(tuning.firstPlaceSegmentCount, Math.Max(tuning.secondPlaceSegmentCount, tuning.thirdPlaceSegmentCount));
        for (int i = 0; i < 3; i++)
        {
            var pole = poles[i];
            var name = $"pole ride {i} ('{pole.Name}')";
            if (!OnLane(piece, pole.Transform, i + 1)) yield return $"{name} does not stand on lane {i + 1}: the pole rides must be in lane order";
            var segments = pole.segmentTransforms;
            if (segments.Count < tallest) yield return $"{name} has {segments.Count} segments; first place climbs {tallest}";
            for (int s = 0; s < segments.Count; s++)
            {
                var seg = segments[s];
                if (seg is null) { yield return $"{name}: segment {s} is empty"; continue; }
                if (seg.ChildCount == 0 || seg.GetChild(0) is not { Name: "Light" } light || light.SceneObject.GetComponent<MeshRenderer>() is null)
                    yield return $"{name}: segment {s} has no light as its first child";
                if (s > 0 && segments[s - 1] is { } below && seg.Position.Y <= below.Position.Y)
                    yield return $"{name}: segment {s} is not above segment {s - 1}";
            }
            if (pole.placeSpawnTransform is null) yield return $"{name} has no place spawn point for the place sign";
            if (pole.levelEndPlatform is null || pole.levelEndBall is null || pole.levelEndPlatformAndBallParent is null)
                yield return $"{name} has no platform and cup at the top";
            if (pole.laneHolder is null) yield return $"{name} has no lane number holder";
        }
    }
}
