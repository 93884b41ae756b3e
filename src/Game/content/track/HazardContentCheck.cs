/*
 * Builds the four hazard pieces one by one in a headless engine and lists what would keep each
 * from being raced. Check walks the Checks table: it loads the piece under each key, steps the
 * host once, then hands the built object to that key's method, which yields a line of text per
 * fault. The piece methods read authored components and work out landings, throws, spans and sways
 * by arithmetic; nobody is run through the hazards. They share RoadUnder for "is there road here"
 * and EveryLane for "does each lane have one". Both rest on the piece standing at the world
 * origin, since road height is tested in world space.
 */
using System.Numerics;
using Trilane.Platform;

namespace Trilane;

/// <summary>
/// What the hazard pieces need to be raced: on every lane a jump pad whose jump from a standstill
/// lands on road, a pusher that moves and has road behind it to throw a runner onto, and a speed
/// pick-up; at least six kinds of mover, the pole spiral among them, each with what it moves; a
/// self-building bridge per lane that spans its gap without holes; a pole per lane that catches over
/// the near road and sets its rider down over the far road.
/// </summary>
public sealed class HazardContentCheck : IContentCheck
{
    public string Name => "hazard pieces";

    /// <summary>How far (m) a push throws a runner back; the road must run on that far behind a pusher.</summary>
    public const float ThrowBack = 5f;
    /// <summary>Kinds of mover the movers piece must show.</summary>
    public const int MoverKindsNeeded = 6;

    /// <summary>
    /// Fills a list instead of yielding, so all the work is done before the host and the log
    /// capture are disposed on return.
    /// </summary>
    public IEnumerable<ContentProblem> Check()
    {
        var problems = new List<ContentProblem>();
        // Capture starts before the host exists, so errors logged while registering content are
        // caught along with those from loading and checking.
        using var cap = Log.Capture();
        using var host = new HeadlessHost(new EngineOptions { Seed = 1 });
        TrackContent.Register(host.Engine);
        foreach (var (key, check) in Checks)
        {
            var load = host.Engine.Assets.LoadAsync(key);
            host.Step();
            // The result is read after a single step, so a piece has to be ready by then. One that
            // fails is reported and the loop goes on, so the other pieces still get checked.
            if (load.Result is not { } piece) { problems.Add(new(key, "does not build: " + load.Error)); continue; }
            // The piece methods are lazy iterators; AddRange runs them here, while the piece and
            // its host are still alive.
            problems.AddRange(check(piece).Select(p => new ContentProblem(key, p)));
        }
        // The capture spans all the pieces, so a logged error can't be tied to one key and is
        // filed under the check's own name.
        foreach (var err in cap.At(LogLevel.Error)) problems.Add(new(Name, "logged error: " + err));
        return problems;
    }

    /// <summary>
    /// Pairs each asset key with the method that judges it. Problems come out in this order, and a
    /// piece not listed here is not checked by this class.
    /// </summary>
    public static IReadOnlyList<(string key, Func<SceneObject, IEnumerable<string>> check)> Checks { get; } =
    [
        (HazardPieces.Hazard, CheckHazards),
        (MoverPieces.Movers, CheckMovers),
        (BridgePieces.Bridge, CheckBridges),
        (PolePieces.Pole, CheckPoles),
    ];

    private static readonly LayerMask Ragdoll = LayerMask.FromLayer(RagdollLayers.PuppetMaster);

    // ---- Where the road is ----

    /// <summary>Whether the piece has road (a fixed collider's top at the road's height) under a point.</summary>
    public static bool RoadUnder(SceneObject piece, Vector3 at)
    {
        // Looks for one box that covers the point in X and Z, edges included; the height of the
        // point itself is ignored.
        foreach (var box in piece.GetComponentsInChildren<BoxCollider>())
        {
            // Triggers can't be stood on, and a box under a rigidbody may move away, so neither
            // counts as road.
            if (box.IsTrigger || box.GetComponentInParent<Rigidbody>() is not null) continue;
            var t = box.Transform;
            var c = t.TransformPoint(box.Center);
            // Half extents come from size and scale alone, so a box is measured as if square to
            // the world axes; a turned box would be measured wrongly.
            var half = box.Size * t.LossyScale / 2f;
            // The top face must lie within 0.1 m of world height 0. A platform with its top at 0.5
            // m is not road, even with the point right above it.
            if (MathF.Abs(c.Y + half.Y) > 0.1f) continue;
            if (MathF.Abs(at.X - c.X) <= half.X && MathF.Abs(at.Z - c.Z) <= half.Z) return true;
        }
        return false;
    }

    private static int? LaneOf(Transform piece, Vector3 world)
    {
        // Lanes are compared in the piece's own space. An object half a metre or more from every
        // lane's middle belongs to no lane and gives null.
        var x = piece.InverseTransformPoint(world).X;
        for (int lane = 1; lane <= 3; lane++)
            if (MathF.Abs(x - RideKit.LaneX(lane)) < 0.5f) return lane;
        return null;
    }

    /// <summary>
    /// Yields one problem per empty lane. Two items in one lane pass, and an item between lanes
    /// fills none. The items are walked again for each lane, so pass a collection that can be
    /// enumerated repeatedly.
    /// </summary>
    private static IEnumerable<string> EveryLane<T>(SceneObject piece, IEnumerable<T> items, Func<T, Vector3> at, string what)
    {
        for (int lane = 1; lane <= 3; lane++)
            if (!items.Any(i => LaneOf(piece.Transform, at(i)) == lane)) yield return $"lane {lane} has no {what}";
    }

    // ---- Pushers, jump pads, pick-ups ----

    /// <summary>Metres a jump from a standstill carries a runner: up and down at the jump's own speeds, its air speed dying away.</summary>
    public static float StandingJumpRange(CharJumper pad)
    {
        // Falls back to 9.81 when gravity is zero, so the flight time below never divides by zero.
        float g = MathF.Abs(Physics.Gravity.Y) is var y && y > 0f ? y : 9.81f;
        // Time up and back down to the height of take-off, so the landing is taken to be level
        // with the pad. A jump force of 7 at gravity 9.81 gives about 1.43 s.
        float flight = 2f * pad.jumpForce / g;
        // Sums an air speed that fades by e^(-airControl × t) over the flight. With speed 6 and
        // control 1 that is 6 × (1 - 0.24), about 4.6 m: from the pad at 17.4 to about 22, past
        // the gap's end at 20.6. Zero control would divide by zero, so it takes plain speed ×
        // time, about 8.6 m.
        return pad.airControl > 0f ? pad.airSpeed * (1f - MathF.Exp(-pad.airControl * flight)) / pad.airControl : pad.airSpeed * flight;
    }

    public static IEnumerable<string> CheckHazards(SceneObject piece)
    {
        var pads = piece.GetComponentsInChildren<CharJumper>();
        var pushers = piece.GetComponentsInChildren<TimingPushBack>();
        var pickups = piece.GetComponentsInChildren<SpeedPowerUp>();
        foreach (var p in EveryLane(piece, pads, p => p.Transform.Position, "jump pad")) yield return p;
        foreach (var p in EveryLane(piece, pushers, PusherPlace, "pusher")) yield return p;
        foreach (var p in EveryLane(piece, pickups, p => p.Transform.Position, "speed pick-up")) yield return p;
        foreach (var pad in pads)
        {
            var name = $"jump pad '{pad.Name}'";
            // The pattern fails for a missing collider as well as for a solid one.
            if (pad.GetComponent<Collider>() is not { IsTrigger: true }) yield return $"{name} has no trigger volume";
            if (!pad.effectingLayers.Contains(RagdollLayers.PuppetMaster)) yield return $"{name} does not react to the runners' ragdolls";
            if (pad.isActivated) yield return $"{name} is switched off";
            // Written as "not above zero" so that NaN is reported too. The landing is worked out
            // only when both values are usable.
            if (!(pad.jumpForce > 0f) || !(pad.airSpeed > 0f)) yield return $"{name} has no jump (jump force {pad.jumpForce}, air speed {pad.airSpeed})";
            else
            {
                // The jump is measured from the pad's middle along world +Z, the way the runners
                // go.
                var land = pad.Transform.Position + new Vector3(0f, 0f, StandingJumpRange(pad));
                if (!RoadUnder(piece, land)) yield return $"{name}: a runner jumping from a standstill lands off the road {land.Z - pad.Transform.Position.Z:0.0} m on";
            }
        }
        foreach (var pusher in pushers)
        {
            var name = $"pusher '{pusher.Name}'";
            // All is true for an empty set, so a pusher with no collider is reported too. An extra
            // trigger, like the bob's contact shell, is fine beside a solid one.
            if (pusher.SceneObject.GetComponents<Collider>().All(c => c.IsTrigger)) yield return $"{name} has no solid collider";
            if (!pusher.pusherLayer.Contains(RagdollLayers.PuppetMaster)) yield return $"{name} does not push the runners' ragdolls";
            if (!(pusher.pushForce > 0f)) yield return $"{name} has no push force";
            var body = pusher.GetComponentInParent<Rigidbody>();
            // The mover is searched for in the whole piece and matched by the body it drives,
            // because it may sit on another object: HazardPieces puts the swing on the bob's
            // grandparent. A tour or slide of zero length doesn't count as moving.
            bool moved = body is not null && piece.GetComponentsInChildren<RotatingObject>().Any(r => r.rigidbodyToRotate == body && r.rotateDurationEachTour > 0f)
                || body is not null && piece.GetComponentsInChildren<LinearObject>().Any(l => l.rigidbodyToMove == body && l.moveDurationEachTour > 0f);
            if (!moved) yield return $"{name} does not move: runners would be thrown back from it for ever";
            var from = PusherPlace(pusher) with { Y = 0f };
            // Samples the road every half metre back to ThrowBack and reports only the first hole.
            // The front row at 5 is sampled from 4.5 down to 0, just where the near road begins,
            // so moving it closer to the start or raising ThrowBack would fail.
            for (float d = 0.5f; d <= ThrowBack; d += 0.5f)
                if (!RoadUnder(piece, from - new Vector3(0f, 0f, d))) { yield return $"{name} would throw a runner off the road {d:0.0} m behind it"; break; }
        }
        foreach (var pickup in pickups)
        {
            var name = $"speed pick-up '{pickup.Name}'";
            if (pickup.GetComponent<Collider>() is not { IsTrigger: true }) yield return $"{name} has no trigger volume";
            // Zero passes; negative, infinite and NaN boosts don't. NaN needs the second test
            // because it is not below zero.
            if (pickup._powerUpValue < 0f || !float.IsFinite(pickup._powerUpValue)) yield return $"{name} has a boost of {pickup._powerUpValue}";
            if (pickup.componentsToDisableWhenCollected.Count == 0 || pickup.componentsToDisableWhenCollected.Any(o => o is null))
                yield return $"{name} has nothing to hide when taken (or an empty entry)";
            if (pickup.powerUpActivateObj is null) yield return $"{name} shows nothing while it works";
        }
    }

    /// <summary>Where a pusher swings or slides from: the body that carries it.</summary>
    private static Vector3 PusherPlace(TimingPushBack p) => (p.GetComponentInParent<Rigidbody>()?.Transform ?? p.Transform).Position;

    // ---- Movers ----

    /// <summary>The kinds of mover a piece shows.</summary>
    public static HashSet<string> MoverKinds(SceneObject piece)
    {
        // A set, so ten spinners still count as one kind. Nine names are possible, of which
        // MoverKindsNeeded must show.
        var kinds = new HashSet<string>();
        // A turner with a SpiralLinear beside it is named for the pair; the slider loop below
        // skips that SpiralLinear so the pair isn't counted twice.
        foreach (var r in piece.GetComponentsInChildren<RotatingObject>())
            kinds.Add(r.GetComponent<SpiralLinear>() is not null ? "sliding spiral" : r.shouldRewindEachTour ? "back-and-forth turner" : "round turner");
        foreach (var l in piece.GetComponentsInChildren<LinearObject>())
            if (l is not SpiralLinear) kinds.Add(l.shouldRestart ? "restarting slider" : "slider");
        if (piece.GetComponentsInChildren<SpiralPoleRotator>().Length > 0) kinds.Add("pole spiral");
        if (piece.GetComponentsInChildren<MovingPlatform>().Length > 0) kinds.Add("moving platform");
        // One AutoRotate that both orbits and spins adds two kinds.
        foreach (var a in piece.GetComponentsInChildren<AutoRotate>())
        {
            if (a.Orbiting) kinds.Add("orbiter");
            if (a.Rotating && a.RotationSpeed != Vector3.Zero) kinds.Add("spinner");
        }
        return kinds;
    }

    public static IEnumerable<string> CheckMovers(SceneObject piece)
    {
        var kinds = MoverKinds(piece);
        // The kinds are sorted because a set has no promised order, which keeps the message the
        // same from run to run.
        if (kinds.Count < MoverKindsNeeded) yield return $"shows {kinds.Count} kinds of mover ({string.Join(", ", kinds.Order())}); needs {MoverKindsNeeded}";
        if (!kinds.Contains("pole spiral")) yield return "has no pole spiral";
        foreach (var r in piece.GetComponentsInChildren<RotatingObject>())
        {
            if (r.rigidbodyToRotate is null) yield return $"turner '{r.Name}' has nothing to turn";
            if (!(r.rotateDurationEachTour > 0f)) yield return $"turner '{r.Name}' has a tour of {r.rotateDurationEachTour} s";
            // An axis matters only when the turn isn't given by an end rotation. The squared
            // length is compared, so an axis shorter than 0.001 counts as none.
            if (!r.useEndQuaternion && r.axisToRotateAround.LengthSquared() < 1e-6f) yield return $"turner '{r.Name}' has no axis";
            if (r.shouldSpawnParticle && r.transformToSpawnParticle is null) yield return $"turner '{r.Name}' spawns an effect but has no place for it";
        }
        foreach (var l in piece.GetComponentsInChildren<LinearObject>())
        {
            if (l.rigidbodyToMove is null) yield return $"slider '{l.Name}' has nothing to move";
            if (!(l.moveDurationEachTour > 0f)) yield return $"slider '{l.Name}' has a slide of {l.moveDurationEachTour} s";
            if (l.offsetPointFromObject == Vector3.Zero) yield return $"slider '{l.Name}' has no slide";
            // The turner may be assigned or simply sit on the same object; either will do.
            if (l is SpiralLinear s && (s.rotatingObject ?? s.GetComponent<RotatingObject>()) is null) yield return $"sliding spiral '{l.Name}' has no turner beside it";
        }
        foreach (var s in piece.GetComponentsInChildren<SpiralPoleRotator>())
        {
            // Skips the rest for this spiral, since the next test reads both points.
            if (s.rotateStart is null || s.rotateEnd is null) { yield return $"pole spiral '{s.Name}' has no start or end"; continue; }
            // The dot product is the distance from start to end along the start's up axis; its
            // sign doesn't matter and a sideways offset adds nothing. An end 3 m aside but level
            // with the start gives 0 and is reported.
            if (MathF.Abs(Vector3.Dot(s.rotateStart.Up, s.rotateEnd.Position - s.rotateStart.Position)) < 0.1f) yield return $"pole spiral '{s.Name}' ends where it starts along its axis";
            if (s.Poles.Count == 0 || s.Poles.Any(p => p is null)) yield return $"pole spiral '{s.Name}' has no poles (or an empty one)";
        }
        foreach (var m in piece.GetComponentsInChildren<MovingPlatform>())
            if ((m.tweenAnimation ?? m.GetComponent<TweenAnimationComponent>()) is null) yield return $"moving platform '{m.Name}' has no tween";
        foreach (var a in piece.GetComponentsInChildren<AutoRotate>())
            if (a.Orbiting && a.OrbitCenterTransform is null) yield return $"orbiter '{a.Name}' has no centre";
    }

    // ---- Bridges ----

    public static IEnumerable<string> CheckBridges(SceneObject piece)
    {
        var bridges = piece.GetComponentsInChildren<AnimatedBridgeScript>();
        foreach (var p in EveryLane(piece, bridges, b => b.Transform.Position, "bridge")) yield return p;
        foreach (var b in bridges)
        {
            var name = $"bridge '{b.Name}'";
            if (b.GetComponent<BoxCollider>() is not { IsTrigger: true }) yield return $"{name} has no box trigger to see runners in";
            // Without a positive count and width there is no span to measure, so the tests below
            // are skipped.
            if (b.segmentCount <= 0 || !(b.segmentWidth > 0f)) { yield return $"{name} has {b.segmentCount} segments of {b.segmentWidth} m"; continue; }
            if (!(b.segmentMinSize > 0f && b.segmentMinSize < 1f)) yield return $"{name} has a smallest segment size of {b.segmentMinSize}";
            if (b.targetMargin < 0f || !(b.featherDistance > 0f) || !(b.backFeatherDistance > 0f)) yield return $"{name} has a margin of {b.targetMargin} and feathers of {b.featherDistance} and {b.backFeatherDistance}";
            // A missing segment, one without a box and one whose box is a trigger all end here;
            // the hole test below needs the box.
            if (b.bridgeSegment?.GetComponent<BoxCollider>() is not { IsTrigger: false } plank) { yield return $"{name} has no segment with a solid collider to run on"; continue; }
            // Segments sit one width apart, so each must be at least that long, less 1 cm for
            // rounding. At a width of 0.5 m, a 0.45 m plank leaves 5 cm holes.
            if (plank.Size.Z < b.segmentWidth - 0.01f) yield return $"{name}: its segments are {plank.Size.Z} m long, {b.segmentWidth} m apart: there are holes";
            var start = b.startTransform ?? b.Transform;
            // Allows about 8° off the piece's forward direction.
            if (Vector3.Dot(start.Forward, piece.Transform.Forward) < 0.99f) yield return $"{name} does not run along its lane";
            // The span is count × width: 10 segments of 0.5 m end 5 m from the start.
            var end = start.Position + start.Forward * (b.segmentCount * b.segmentWidth);
            // Looks half a metre outside each end of the span, so the probe falls well onto the
            // road rather than on its edge.
            if (!RoadUnder(piece, start.Position - start.Forward * 0.5f)) yield return $"{name} does not start at the road";
            if (!RoadUnder(piece, end + start.Forward * 0.5f)) yield return $"{name} ends {b.segmentCount * b.segmentWidth} m on, short of the far road";
        }
    }

    // ---- Poles ----

    public static IEnumerable<string> CheckPoles(SceneObject piece)
    {
        var poles = piece.GetComponentsInChildren<PoleDancer>();
        foreach (var p in EveryLane(piece, poles, p => p.Transform.Position, "pole")) yield return p;
        foreach (var pole in poles)
        {
            var name = $"pole '{pole.Name}'";
            if (pole.vehicleRb is not { } body || pole.GetComponentsInChildren<TimingSnap>().FirstOrDefault() is not { } grip) continue;
            if (!(pole.startSequenceDuration > 0f) || !(pole.durationEachTour > 0f)) yield return $"{name} has a sway of {pole.startSequenceDuration} s and a move of {pole.durationEachTour} s";
            if (pole.startSequenceEndEuler == Vector3.Zero) yield return $"{name} does not sway";
            // The body's position is the point the sway turns about; the grip is followed as an
            // offset from it.
            var pivot = body.Transform.Position;
            var offset = grip.Transform.Position - pivot;
            // The two ends of the sway: the grip as built, and that offset turned by the end
            // angles. A grip 2 m straight below the pivot, tilted 30° about a level axis, moves 1
            // m to the side.
            var leans = new[] { offset, Vector3.Transform(offset, Mathx.Euler(pole.startSequenceEndEuler)) };
            // The lean with the smaller Z reaches back towards the oncoming runners, so that is
            // where they must be able to catch the grip.
            var near = leans.OrderBy(o => o.Z).First();
            if (!RoadUnder(piece, (pivot + near) with { Y = 0f })) yield return $"{name} never leans its grip over the near road: no runner can reach it";
            // After the move, both ends of the sway must hang over road, not just one of them. The
            // break keeps it to one report per pole.
            foreach (var lean in leans)
                if (!RoadUnder(piece, (pivot + pole.offsetPointFromObjectAtStart + lean) with { Y = 0f }))
                {
                    yield return $"{name} sets its rider down off the far road";
                    break;
                }
        }
    }
}
