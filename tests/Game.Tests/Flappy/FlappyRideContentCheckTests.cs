/*
 * Takes each authored piece, breaks one thing in it and expects the content check to name that
 * fault. The table holds the cases, the two small helpers find or remove parts of a piece, and the
 * single theory hands each row to the shared assertion in RideContentCheckTests. A new rule in the
 * check needs a row here with a fragment of its message.
 */
using System.Numerics;
using Trilane.Platform;

namespace Trilane.Game.Tests;

/// <summary>The checks of the winged rides and the growing wheel catch each broken invariant on the authored pieces.</summary>
public sealed class FlappyRideContentCheckTests
{
    /// <summary>
    /// Searches inactive children too and throws when the piece has no such component, so a row
    /// cannot pass by breaking nothing.
    /// </summary>
    private static T First<T>(SceneObject piece) where T : Behaviour => piece.GetComponentsInChildren<T>(includeInactive: true).First();

    /// <summary>
    /// Strips a kind of part from the first ride of the piece only; the rides in the other lanes
    /// keep theirs.
    /// </summary>
    private static void Remove<T>(SceneObject piece) where T : Behaviour
    {
        // Destroys the whole scene object that carries the component, and at once rather than at
        // the end of the frame, so the check that follows no longer finds it.
        foreach (var c in First<FlappyVehicle>(piece) is { } ride ? ride.GetComponentsInChildren<T>(includeInactive: true) : []) EngineObject.DestroyImmediate(c.SceneObject);
    }

    /// <summary>
    /// Each row is a label for the failure text, the key of the piece, the change that breaks it
    /// and a fragment of the expected report. The fragment has to fit the fault: a missing animator
    /// and a missing 'Flop' state both begin with "no wing animator", so only the longer text tells
    /// them apart. Lanes in the reports count from one, which is why destroying the ride at index 1
    /// is reported as lane 2. Faults with the same effect share a fragment, as the missing release
    /// and the release on another layer do.
    /// </summary>
    public static TheoryData<string, string, Action<SceneObject>, string> Broken => new()
    {
        { "lift without end point", FlappyRidePieces.FlapLift, p => First<FlappyLinearVehicle>(p).offsetPointFromObjectAtStart = default, "flies nowhere" },
        { "lift sinking faster than a tap", FlappyRidePieces.FlapLift, p => First<FlappyLinearVehicle>(p).oneSecondFallPercentage = 15f, "sinks faster than a tap lifts it" },
        { "lift without tip", FlappyRidePieces.FlapLift, p => First<FlappyLinearVehicle>(p).endEuler = default, "has no tip at its end point" },
        { "lift without wing flap", FlappyRidePieces.FlapLift, p => First<FlappyLinearVehicle>(p).flappyWingFlapStateName = "Flop", "no wing animator with a 'Flop' state" },
        { "lift without wings", FlappyRidePieces.FlapLift, p => First<FlappyLinearVehicle>(p).flappyWingAnimator = null, "no wing animator" },
        { "lift with no bot cooldown", FlappyRidePieces.FlapLift, p => First<FlappyLinearVehicle>(p).botRandomCooldownInterval = new Vector2(0f, 0.4f), "a bot would flap every frame" },
        { "lift snap without joint", FlappyRidePieces.FlapLift, p => First<TimingSnap>(p).jointTransform = null, "has no joint to hold a head" },
        { "tutorial without closer", FlappyRidePieces.FlapLift, p => First<FlappyLinearVehicle>(p).tutorialObjectCloserCollider = null, "no collider to close the hint with" },
        { "tutorial without closing volume", FlappyRidePieces.FlapLift, p => Remove<FlapTutorialCloser>(p), "no closing volume is bound to it" },
        { "glider without solid body", FlappyRidePieces.Glider, p => First<FlappyPlugVehicle>(p).vehicleRb!.GetComponent<BoxCollider>()!.IsTrigger = true, "would fall through its perch" },
        { "glider flap without lift", FlappyRidePieces.Glider, p => First<FlappyPlugVehicle>(p).flapForceVec = new Vector3(0f, 0f, 1f), "flap lifts it nowhere" },
        { "glider without release", FlappyRidePieces.Glider, p => Remove<DetachVehicle>(p), "has no release volume" },
        { "glider release for another layer", FlappyRidePieces.Glider, p => { foreach (var d in First<FlappyPlugVehicle>(p).GetComponentsInChildren<DetachVehicle>()) d.vehicleLayerMask = LayerMask.FromLayer(Layers.Default); }, "has no release volume" },
        { "glider lane without ride", FlappyRidePieces.Glider, p => EngineObject.DestroyImmediate(p.GetComponentsInChildren<FlappyPlugVehicle>()[1].SceneObject), "lane 2 has no ride" },
        { "wheel with a holding snap", FlappyRidePieces.GrowWheel, p => First<TimingSnap>(p).shouldKillPuppet = true, "has a snap that holds heads" },
        { "wheel without parts", FlappyRidePieces.GrowWheel, p => First<WheelResizeVehicle>(p).wheelTransforms.Clear(), "has no wheel parts to size" },
        { "wheel of one size", FlappyRidePieces.GrowWheel, p => { var w = First<WheelResizeVehicle>(p); w.targetMaxLocalScale = w.targetMinLocalScale; }, "never changes size" },
        { "wheel without motor", FlappyRidePieces.GrowWheel, p => First<WheelResizeVehicle>(p).wheelJoint = null, "no motor hinge" },
        { "wheel without drop point", FlappyRidePieces.GrowWheel, p => EngineObject.DestroyImmediate(First<VehicleDeactivate>(p).SceneObject), "has no drop point" },
        { "wheel body unmarked", FlappyRidePieces.GrowWheel, p => First<WheelResizeVehicle>(p).vehicleRb!.SceneObject.Tag = SceneObject.Untagged, "has no drop point" },
        { "bar watching another wheel", FlappyRidePieces.GrowWheel, p => First<WheelBar>(p).vehicle = p.GetComponentsInChildren<WheelResizeVehicle>()[2], "watches another wheel" },
        { "span without floor", FlappyRidePieces.GrowWheel, p => First<WheelSpan>(p).floor = null, "has no floor" },
    };

    /// <summary>
    /// Every row runs as a test of its own, so one unreported fault does not hide the others.
    /// </summary>
    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_winged_ride_or_wheel_is_reported(string fault, string key, Action<SceneObject> breakIt, string expected)
        => RideContentCheckTests.AssertBrokenPieceReported(fault, key, breakIt, expected);
}
