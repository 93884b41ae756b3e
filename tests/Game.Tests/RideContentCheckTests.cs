/*
 * Breaks authored ride pieces, a built level and a tuning record one fault at a time, and asserts
 * that the content checks report it. Tables of theory data hold a fault label, an action that does
 * the damage and a fragment of the expected message. Each test first requires the intact content
 * to pass with no problems, then runs the action and checks again. That order matters: the empty
 * first result ties a later message to the damage. Pieces and tuning run on a bare HeadlessHost,
 * while levels need a RaceFixture stepped until the level is laid.
 */
using Trilane.Platform;

namespace Trilane.Game.Tests;

/// <summary>The ride and level-end checks catch each broken invariant on the authored pieces.</summary>
public class RideContentCheckTests
{
    /// <summary>
    /// Inactive children are searched too, so a component on a switched-off object can still be
    /// broken. A piece without a T makes First() throw, which fails the row before anything is
    /// checked.
    /// </summary>
    private static T First<T>(SceneObject piece) where T : Behaviour => piece.GetComponentsInChildren<T>(includeInactive: true).First();

    /// <summary>
    /// The index counts from zero while the messages count lanes from one, so Pole(p, 0) is the
    /// ride that has to stand on lane 1.
    /// </summary>
    private static LevelEndPoleDancer Pole(SceneObject piece, int i) => First<TimingTriggerLevelEnd>(piece).levelEndVehicles[i];

    /// <summary>
    /// A row holds the fault label, the piece key, the damage and a fragment of the expected
    /// message. Counts in a fragment follow from the authored piece, so changing the piece can mean
    /// changing the row. Removing all path points but the first gives "has 1 path points"; removing
    /// the segment at index 10 from a pole of 11 gives "has 10 segments". The colour row removes
    /// SnapColours.Length - 2 entries from the front, leaving 2 colours for 4 snaps. Several
    /// actions put a list in the wrong order rather than shorten it, because the checks read order
    /// as well as length.
    /// </summary>
    public static TheoryData<string, string, Action<SceneObject>, string> Broken => new()
    {
        { "wheel without body", RidePieces.Wheel, p => First<TimingDonmeDolap>(p).vehicleRb = null, "has no ride body" },
        { "wheel snap without joint", RidePieces.Wheel, p => First<TimingSnap>(p).jointTransform = null, "has no joint to hold a head" },
        { "wheel snap without trigger", RidePieces.Wheel, p => First<TimingSnap>(p).GetComponent<Collider>()!.IsTrigger = false, "has no trigger volume" },
        { "wheel without release point", RidePieces.Wheel, p => First<TimingDonmeDolap>(p)._fireTransdorm = null, "has no release point" },
        { "wheel camera without point", RidePieces.Wheel, p => { var w = First<TimingDonmeDolap>(p); w.shouldChangeTheCamera = true; w.cameraLerpTransform = null; }, "moves the camera but has no camera point" },
        { "lane without snaps", RidePieces.Wheel, p =>
            {
                // The wheel is picked by object name, since the fault has to land on lane 2 to
                // match the expected message. Single() throws if the name is missing or used
                // twice, so renaming the authored wheels breaks this row.
                var wheel = p.GetComponentsInChildren<TimingDonmeDolap>().Single(w => w.Name == "WheelRide2");
                // The snap objects must be gone at once, because the check runs straight after
                // this action with no frame stepped in between. The wheel itself stays, which
                // separates this fault from a lane with no ride.
                foreach (var s in wheel.GetComponentsInChildren<TimingSnap>()) EngineObject.DestroyImmediate(s.SceneObject);
            }, "lane 2 has no ride with a snap point" },
        { "lane without ride", RidePieces.Swing, p => EngineObject.DestroyImmediate(p.GetComponentsInChildren<TimingSwing>()[2].SceneObject), "lane 3 has no ride" },
        { "swing without release point", RidePieces.Swing, p => First<TimingSwing>(p).fireTransform1 = null, "has no release point" },
        { "coloured wheel with too few colours", RidePieces.ColourWheel, p => First<TimingDonmeDolapColored>(p).materialsToSet.RemoveRange(0, RideKit.SnapColours.Length - 2), "has 2 colours for 4 snaps" },
        { "coloured wheel repeating a colour", RidePieces.ColourWheel, p => { var m = First<TimingDonmeDolapColored>(p).materialsToSet; m[1] = m[0]; }, "repeats a colour" },
        { "coloured wheel without gate", RidePieces.ColourWheel, p => First<TimingDonmeDolapColored>(p).startColorChanger = null, "has no colour gate" },
        { "coloured snap without renderer", RidePieces.ColourWheel, p => First<TimingSnapRightWrong>(p).snapRenderer = null, "needs a colour renderer" },
        { "slider without target", MovingRidePieces.Slider, p => First<TimingLinear>(p).targetTransform = null, "has no target point" },
        { "slider without carrying move", MovingRidePieces.Slider, p => First<TimingLinear>(p).useTransform = false, "carries its rider nowhere" },
        { "slider snap without joint", MovingRidePieces.Slider, p => First<TimingSnap>(p).jointTransform = null, "has no joint to hold a head" },
        { "tipping slider without slide", MovingRidePieces.TipSlider, p => First<LinearAndRotateVehicle>(p).offsetPointFromObjectAtStart = default, "never slides to where it tips" },
        { "tipping slider without tip", MovingRidePieces.TipSlider, p => First<LinearAndRotateVehicle>(p).endEuler = default, "has no tip angle" },
        { "tipping slider lane without ride", MovingRidePieces.TipSlider, p => EngineObject.DestroyImmediate(p.GetComponentsInChildren<LinearAndRotateVehicle>()[0].SceneObject), "lane 1 has no ride" },
        { "path mover without path", MovingRidePieces.Path, p => First<TimingPathVehicle>(p).tweenPath = null, "has no path component" },
        { "path mover ending after a lap", MovingRidePieces.LoopPath, p => First<TimingPathVehicle>(p).tweenPath!.Loops = 1, "must run on lap after lap" },
        { "path mover without points", MovingRidePieces.Path, p => First<TimingPathVehicle>(p).pathPoints.RemoveRange(1, First<TimingPathVehicle>(p).pathPoints.Count - 1), "has 1 path points" },
        { "tipping path mover without rotation", MovingRidePieces.PathRotate, p => First<TimingPathVehicleWithRotate>(p).tweenAnimation = null, "has no kept rotation" },
        { "hammer with a holding snap", SmashRidePieces.Hammer, p => First<TimingSnap>(p).shouldKillPuppet = true, "must be a worn snap" },
        { "hammer off its body", SmashRidePieces.Hammer, p => { var h = First<HammerVehicle>(p); h.vehicleRb = h.vehicleRb!.Transform.Find("Swing")!.SceneObject.AddComponent<Rigidbody>(); }, "must sit on its own body" },
        { "hammer without striking part", SmashRidePieces.Hammer, p => First<HammerVehicle>(p).GetComponentsInChildren<Collider>().First(c => c.CompareTag("Hammer")).SceneObject.Tag = "Untagged", "has no striking part" },
        { "hammer charged past the lean", SmashRidePieces.Hammer, p => First<HammerVehicle>(p).chargeLimitAngle = 85f, "it never charges" },
        { "hammer slamming in no time", SmashRidePieces.Hammer, p => First<HammerVehicle>(p).slamDuration = 0f, "a slam that last some time" },
        { "block on a fixed collider", SmashRidePieces.Hammer, p => EngineObject.DestroyImmediate(First<DestroyableBlock>(p).GetComponent<Rigidbody>()!), "needs a dynamic body" },
        { "block free to be pushed", SmashRidePieces.Hammer, p => First<DestroyableBlock>(p).GetComponent<Rigidbody>()!.Constraints = RigidbodyConstraints.None, "is not held in place" },
        { "block without a solid collider", SmashRidePieces.Cannon, p => First<DestroyableBlock>(p).GetComponent<Collider>()!.IsTrigger = true, "has no solid collider" },
        { "cannon without muzzle", SmashRidePieces.Cannon, p => First<HeadCannonVehicle>(p).spawnPoint = null, "has no muzzle" },
        { "cannon without shot", SmashRidePieces.Cannon, p => First<HeadCannonVehicle>(p).throwObject = null, "has no shot" },
        { "cannon firing in no time", SmashRidePieces.Cannon, p => First<HeadCannonVehicle>(p).launchPeriod = 0f, "fires in no time" },
        { "cannon short of blocks", SmashRidePieces.Cannon, p => EngineObject.DestroyImmediate(First<DestroyableBlock>(p).SceneObject), "but 3 count for it" },
        { "block counting for another path's cannon", SmashRidePieces.Cannon, p => First<DestroyableBlock>(p).pathID = 3, "can never break it" },
        { "two cannons on one path", SmashRidePieces.Cannon, p => p.GetComponentsInChildren<HeadCannonVehicle>()[1].pathID = 1, "2 cannons share path 1" },
        { "drill without dirt", DrillRidePieces.Drill, p => First<DrillVehicle>(p).digScript = null, "has no dig layer to carve" },
        { "dirt off the dig layer", DrillRidePieces.Drill, p => First<DigLayer>(p).SceneObject.Layer = Layers.Default, "not the dig layer 4" },
        { "dirt without cells", DrillRidePieces.Drill, p => First<DigLayer>(p).cellsZ = 0, "has no cells" },
        { "drill letting go in its dirt", DrillRidePieces.Drill, p => { var d = First<DrillVehicle>(p); d.lastTransform!.Position = d.digScript!.Transform.Position; }, "lets go before the far end of its dirt" },
        { "drill without last point", DrillRidePieces.Drill, p => First<DrillVehicle>(p).lastTransform = null, "has no last point" },
        { "drill standing still", DrillRidePieces.Drill, p => First<DrillVehicle>(p).vehicleVelocity = 0f, "does not drive" },
        { "drill without tilt", DrillRidePieces.Drill, p => First<DrillVehicle>(p).minMaxLocalXAngle = new(10f, 10f), "has no tilt range" },
        { "drill held instead of worn", DrillRidePieces.Drill, p => First<TimingSnap>(p).shouldKillPuppet = true, "holds the head instead of wearing the drill" },
        { "drill lane without ride", DrillRidePieces.Drill, p => EngineObject.DestroyImmediate(p.GetComponentsInChildren<DrillVehicle>()[1].SceneObject), "lane 2 has no ride" },
        { "two pole rides", LevelEndPieces.LevelEnd, p => First<TimingTriggerLevelEnd>(p).levelEndVehicles.RemoveAt(2), "has 2 pole rides, expected 3" },
        { "pole rides out of lane order", LevelEndPieces.LevelEnd, p => { var l = First<TimingTriggerLevelEnd>(p).levelEndVehicles; (l[0], l[2]) = (l[2], l[0]); }, "does not stand on lane 1" },
        { "short pole", LevelEndPieces.LevelEndFirstLevel, p => Pole(p, 1).segmentTransforms.RemoveAt(10), "has 10 segments; first place climbs 11" },
        { "segment light not first", LevelEndPieces.LevelEnd, p => Pole(p, 0).segmentTransforms[3].GetChild(0).SetSiblingIndex(1), "segment 3 has no light as its first child" },
        { "segments out of order", LevelEndPieces.LevelEnd, p => { var s = Pole(p, 2).segmentTransforms; (s[4], s[5]) = (s[5], s[4]); }, "segment 5 is not above segment 4" },
        { "no place spawn point", LevelEndPieces.LevelEnd, p => Pole(p, 2).placeSpawnTransform = null, "has no place spawn point" },
        { "pole ride without snap", LevelEndPieces.LevelEnd, p => EngineObject.DestroyImmediate(First<TimingSnap>(p).SceneObject), "has no snap point" },
        { "pole ride without body", LevelEndPieces.LevelEnd, p => Pole(p, 1).vehicleRb = null, "has no ride body" },
        { "finish without trigger", LevelEndPieces.LevelEnd, p => First<TimingTriggerLevelEnd>(p).GetComponent<Collider>()!.IsTrigger = false, "the finish line has no trigger volume" },
    };

    /// <summary>
    /// Runs once for each row of Broken. The work sits in a static helper that takes the same four
    /// values, so tests elsewhere in the assembly can feed it rows of their own.
    /// </summary>
    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_ride_or_level_end_is_reported(string fault, string key, Action<SceneObject> breakIt, string expected)
        => AssertBrokenPieceReported(fault, key, breakIt, expected);

    /// <summary>The authored piece passes the check; broken as given, it is reported with the expected problem.</summary>
    internal static void AssertBrokenPieceReported(string fault, string key, Action<SceneObject> breakIt, string expected)
    {
        // The host has to exist before any scene object is made, and it is disposed when the
        // method ends, even after a failed assertion.
        using var host = new HeadlessHost();
        // Registered before the first build, so that the track content is known to this host's
        // engine when pieces are made.
        TrackContent.Register(host.Engine);
        var tuning = new SceneObject("Tuning").AddComponent<TimingGameControl>();
        RaceTuningContent.Apply(tuning);
        // Exactly one piece may carry the key: an unknown or duplicated key throws here instead of
        // testing the wrong piece.
        var build = TrackContent.AllPieces.Single(p => p.key == key).build;
        // The intact piece must give no problems at all. Without this step a row could pass on a
        // message the authored piece already produced.
        Assert.Empty(RideContentCheck.CheckPiece(key, build(), tuning));

        // Builds again for the damage, so the action works on the result of its own build call and
        // not on the one just checked.
        var piece = build();
        breakIt(piece);
        // Turned into a list because the result is read twice, once by the assertion and once for
        // the failure text.
        var problems = RideContentCheck.CheckPiece(key, piece, tuning).ToList();
        // One matching problem is enough, since a single break may upset several rules. The match
        // is case-sensitive, and the problem must also name this piece's key, so the right words
        // reported for another place do not count.
        Assert.True(problems.Any(p => p.What.Contains(expected) && p.Where == key), $"{fault}: got [{string.Join("; ", problems)}]");
    }
}

/// <summary>The scene check builds every level of the table and catches a level that is not raceable; the tuning check its masks and signs.</summary>
public class LevelBuildCheckTests
{
    // Every level of the table building cleanly is part of the whole validation run (PreloaderAndServicesTests).

    public static TheoryData<string, Action<LevelScript>, string> BrokenLevels => new()
    {
        { "a piece missing", l => l.platformScripts.RemoveAt(0), $"placed {LevelTable.Entries[1].Length - 1} of its {LevelTable.Entries[1].Length} pieces" },
        { "a pole ride missing", l => l.levelEndPoleDancers!.RemoveAt(1), "has 2 pole rides, expected 3" },
        { "a bot missing", l => l.levelBots.RemoveAt(1), "has no runner for the second bot" },
        { "the player off its lane", l => l.playerCharScript!.charPath = PathManager.Instance!._midPath, "the player is not on its lane path" },
        { "no finish line", l => l._currentPlayerTriggerLevelEnd = null, "has no finish line" },
    };

    /// <summary>
    /// The label only serves the failure text; the action and the fragment decide the result.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenLevels))]
    public void A_level_that_cannot_be_raced_is_reported(string fault, Action<LevelScript> breakIt, string expected)
    {
        // The level number is stored before the race starts, and it must agree with the
        // LevelTable.Entries[1] used below and in the table.
        using var race = new RaceFixture(s => s.SetInt("Level", 1));
        // Waits for the level to report itself done, for at most 600 steps, which is ten seconds
        // at the 60 steps a second RideFixture counts with. Breaking it earlier would damage a
        // half-laid level.
        Assert.True(race.Host.StepUntil(() => race.Level._levelIsDone, 600));
        // The expected count comes from the level table and not from the built level, so a lost
        // piece shows as a difference. With 8 entries, removing one platform script would have to
        // read "placed 7 of its 8 pieces".
        int pieces = LevelTable.Entries[1].Length;
        // Shows that the level can be raced before it is damaged.
        Assert.Empty(SceneContentCheck.CheckBuiltLevel(race.Level, pieces));
        // Has to follow the build: the actions index into the filled lists, and one of them reads
        // the live PathManager.Instance.
        breakIt(race.Level);
        var problems = SceneContentCheck.CheckBuiltLevel(race.Level, pieces).ToList();
        Assert.True(problems.Any(p => p.Contains(expected)), $"{fault}: got [{string.Join("; ", problems)}]");
    }

    /// <summary>
    /// The masks are broken in both directions, by holding too little and by holding too much. The
    /// runner row ORs in 1 &lt;&lt; PuppetMaster, which adds the ragdoll bit and keeps the surface
    /// bits, so only the overlap is wrong. LayerMask.Everything does contain the ragdoll layer, and
    /// so has to be reported for its extra layers instead.
    /// </summary>
    public static TheoryData<string, Action<TimingGameControl>, string> BrokenTuning => new()
    {
        { "no surface mask", t => t.waterLayer = LayerMask.Nothing, "waterLayer" },
        { "surface mask on the runners", t => t.waterLayer = new LayerMask(t.waterLayer.Value | (1 << RagdollLayers.PuppetMaster)), "hits the runners" },
        { "no ragdoll mask", t => t.puppetLayer = LayerMask.Nothing, "misses the ragdoll layer" },
        { "ragdoll mask on the track", t => t.puppetLayer = LayerMask.Everything, "holds more than the ragdoll layer" },
        { "no second place sign", t => t.secondPlaceObject = null, "secondPlaceObject" },
    };

    [Theory]
    [MemberData(nameof(BrokenTuning))]
    public void A_broken_tuning_record_is_reported(string fault, Action<TimingGameControl> breakIt, string expected)
    {
        // No track content is registered here, because this check reads only the values on the
        // tuning record.
        using var host = new HeadlessHost();
        var tuning = new SceneObject("Tuning").AddComponent<TimingGameControl>();
        RaceTuningContent.Apply(tuning);
        // The applied values must pass as they are, so the problem found below comes from the
        // row's action.
        Assert.Empty(TuningContentCheck.CheckSceneValues(tuning));
        breakIt(tuning);
        // Problems become text first, so a fragment can match anywhere in the message. Some rows
        // rely on this by expecting just the name of the broken field.
        var problems = TuningContentCheck.CheckSceneValues(tuning).Select(p => p.ToString()).ToList();
        Assert.True(problems.Any(p => p.Contains(expected)), $"{fault}: got [{string.Join("; ", problems)}]");
    }
}
