/*
 * Proves that the hazard content check reports what it should and stays quiet otherwise. Broken
 * lists faults, each with an action that spoils one built piece and a fragment of the message
 * expected for it. The theory looks up the check and the builder by the piece's key, confirms that
 * an untouched piece gives no problems, then spoils a second one and looks for the fragment. The
 * last test runs the whole check on the authored pieces and pins the kinds of mover found.
 */
using System.Numerics;
using Trilane.Platform;

namespace Trilane.Game.Tests;

/// <summary>The content check of the hazard pieces passes on the authored pieces and catches each broken invariant.</summary>
public sealed class HazardContentCheckTests
{
    /// <summary>
    /// Takes whichever match the search returns first, and throws if the piece has none, so a fault
    /// whose target no longer exists fails loudly instead of passing.
    /// </summary>
    private static T First<T>(SceneObject piece) where T : class => piece.GetComponentsInChildren<T>().First();

    /// <summary>
    /// Each row holds a label for the failure message, the piece's key, the action that breaks it
    /// and the text the check must report. Parts are removed with DestroyImmediate because the
    /// check runs straight afterwards, with no host step in between. The pusher before a gap is
    /// shifted by GapEnd + 1 - PusherRows[0]: a pusher standing in the first row ends up 1 m past
    /// the gap, where a throw backwards would drop a runner into it. A new rule in the check needs
    /// a row here to be covered.
    /// </summary>
    public static TheoryData<string, string, Action<SceneObject>, string> Broken => new()
    {
        { "a lane without a pad", HazardPieces.Hazard, p => SceneObject.DestroyImmediate(First<CharJumper>(p).SceneObject), "has no jump pad" },
        { "a pad deaf to ragdolls", HazardPieces.Hazard, p => First<CharJumper>(p).effectingLayers = LayerMask.FromLayer(RagdollLayers.Character), "does not react to the runners' ragdolls" },
        { "a pad switched off", HazardPieces.Hazard, p => First<CharJumper>(p).isActivated = true, "is switched off" },
        { "a jump too short for the gap", HazardPieces.Hazard, p => First<CharJumper>(p).jumpForce = 3f, "lands off the road" },
        { "a pad without its trigger", HazardPieces.Hazard, p => First<CharJumper>(p).GetComponent<Collider>()!.IsTrigger = false, "has no trigger volume" },
        { "a pusher that never moves", HazardPieces.Hazard, p => First<TimingPushBack>(p).GetComponentInParent<RotatingObject>()!.rigidbodyToRotate = null, "does not move" },
        { "a pusher with no force", HazardPieces.Hazard, p => First<TimingPushBack>(p).pushForce = 0f, "has no push force" },
        { "a pusher deaf to ragdolls", HazardPieces.Hazard, p => First<TimingPushBack>(p).pusherLayer = LayerMask.Nothing, "does not push the runners' ragdolls" },
        { "a pusher in front of a gap", HazardPieces.Hazard, p => First<TimingPushBack>(p).GetComponentInParent<RotatingObject>()!.Transform.LocalPosition += new Vector3(0f, 0f, HazardPieces.GapEnd + 1f - HazardPieces.PusherRows[0]), "would throw a runner off the road" },
        { "a pick-up that hides nothing", HazardPieces.Hazard, p => First<SpeedPowerUp>(p).componentsToDisableWhenCollected.Clear(), "has nothing to hide" },
        { "a pick-up with a negative boost", HazardPieces.Hazard, p => First<SpeedPowerUp>(p)._powerUpValue = -1f, "has a boost of -1" },
        { "a lane without a pick-up", HazardPieces.Hazard, p => SceneObject.DestroyImmediate(First<SpeedPowerUp>(p).SceneObject), "has no speed pick-up" },
        { "too few mover kinds", MoverPieces.Movers, p => { foreach (var a in p.GetComponentsInChildren<AutoRotate>()) SceneObject.DestroyImmediate(a); foreach (var m in p.GetComponentsInChildren<MovingPlatform>()) SceneObject.DestroyImmediate(m); SceneObject.DestroyImmediate(p.GetComponentsInChildren<RotatingObject>().First(r => !r.shouldRewindEachTour && r.GetComponent<SpiralLinear>() is null)); }, "kinds of mover" },
        { "no pole spiral", MoverPieces.Movers, p => SceneObject.DestroyImmediate(First<SpiralPoleRotator>(p)), "has no pole spiral" },
        { "a spiral without an end", MoverPieces.Movers, p => First<SpiralPoleRotator>(p).rotateEnd = null, "has no start or end" },
        { "a spiral without poles", MoverPieces.Movers, p => First<SpiralPoleRotator>(p).Poles.Clear(), "has no poles" },
        { "a turner with no tour", MoverPieces.Movers, p => First<RotatingObject>(p).rotateDurationEachTour = 0f, "has a tour of 0 s" },
        { "a slider with nothing to move", MoverPieces.Movers, p => First<LinearObject>(p).rigidbodyToMove = null, "has nothing to move" },
        { "a slider that goes nowhere", MoverPieces.Movers, p => First<LinearObject>(p).offsetPointFromObject = Vector3.Zero, "has no slide" },
        { "an orbiter without a centre", MoverPieces.Movers, p => p.GetComponentsInChildren<AutoRotate>().First(a => a.Orbiting).OrbitCenterTransform = null, "has no centre" },
        { "a spark with no place", MoverPieces.Movers, p => p.GetComponentsInChildren<RotatingObject>().First(r => r.shouldSpawnParticle).transformToSpawnParticle = null, "no place for it" },
        { "a lane without a bridge", BridgePieces.Bridge, p => SceneObject.DestroyImmediate(First<AnimatedBridgeScript>(p).SceneObject), "has no bridge" },
        { "a bridge too short", BridgePieces.Bridge, p => First<AnimatedBridgeScript>(p).segmentCount = 6, "short of the far road" },
        { "holes between planks", BridgePieces.Bridge, p => First<AnimatedBridgeScript>(p).segmentWidth = 2.6f, "there are holes" },
        { "planks with nothing to stand on", BridgePieces.Bridge, p => First<AnimatedBridgeScript>(p).bridgeSegment!.GetComponent<BoxCollider>()!.IsTrigger = true, "no segment with a solid collider" },
        { "a bridge without its trigger", BridgePieces.Bridge, p => First<AnimatedBridgeScript>(p).GetComponent<BoxCollider>()!.IsTrigger = false, "no box trigger" },
        { "a bridge across the lanes", BridgePieces.Bridge, p => First<AnimatedBridgeScript>(p).Transform.LocalRotation = Mathx.Euler(0f, 30f, 0f), "does not run along its lane" },
        { "a bridge that never hides a segment", BridgePieces.Bridge, p => First<AnimatedBridgeScript>(p).segmentMinSize = 1f, "smallest segment size" },
        { "a lane without a pole", PolePieces.Pole, p => SceneObject.DestroyImmediate(First<PoleDancer>(p).SceneObject), "has no pole" },
        { "a pole that does not sway", PolePieces.Pole, p => First<PoleDancer>(p).startSequenceEndEuler = Vector3.Zero, "does not sway" },
        { "a pole out of reach", PolePieces.Pole, p => First<PoleDancer>(p).vehicleRb!.Transform.LocalRotation = Mathx.Euler(10f, 0f, 0f), "never leans its grip over the near road" },
        { "a slide that ends over the water", PolePieces.Pole, p => First<PoleDancer>(p).offsetPointFromObjectAtStart = new Vector3(0f, 0f, 4f), "off the far road" },
    };

    /// <summary>
    /// Runs once for each row of Broken, with a host of its own, so damage done to one piece cannot
    /// reach another case.
    /// </summary>
    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_hazard_piece_is_reported(string fault, string key, Action<SceneObject> breakIt, string expected)
    {
        using var host = new HeadlessHost();
        // The track content is registered with this host's engine before any piece is built.
        TrackContent.Register(host.Engine);
        // Single throws if a key is missing or listed twice, so a row whose key has no check, or
        // no builder below, fails instead of being skipped.
        var (_, check) = HazardContentCheck.Checks.Single(c => c.key == key);
        var build = TrackContent.AllPieces.Single(p => p.key == key).build;
        // The untouched piece must be clean first; otherwise a problem found later might not come
        // from the fault.
        Assert.Empty(check(build()));
        // A fresh piece is built for breaking, because the action changes the objects it is given.
        var piece = build();
        breakIt(piece);
        // The result is put in a list because it is read twice, once for the match and once for
        // the failure message.
        var problems = check(piece).ToList();
        // One matching problem is enough. A single fault may break several rules at once, so other
        // messages are allowed, and they are printed if the expected one is absent.
        Assert.True(problems.Any(p => p.Contains(expected)), $"{fault}: got [{string.Join("; ", problems)}]");
    }

    [Fact]
    public void The_authored_hazard_pieces_pass_and_the_check_runs_with_the_others()
    {
        // Guards the registration: a check that works but is absent from AllChecks would not run
        // with the others.
        Assert.Contains(ContentValidator.AllChecks(), c => c is HazardContentCheck);
        // The authored pieces must give no problems at all, so a change to a piece that breaks a
        // rule shows up here.
        Assert.Empty(new HazardContentCheck().Check());
        using var host = new HeadlessHost();
        // The kinds are sorted before comparing, so the order in which the piece holds its movers
        // does not matter. The match is exact: a missing, extra or repeated kind fails, and a new
        // kind must be added to this list in its sorted place.
        Assert.Equal(["back-and-forth turner", "moving platform", "orbiter", "pole spiral", "restarting slider", "round turner", "slider", "sliding spiral", "spinner"],
            HazardContentCheck.MoverKinds(MoverPieces.All[0].build()).Order());
    }
}
