/*
 * Builds one 34 m stretch of track entirely from code, as a tree of scene objects under a root
 * made by RideKit. The level table names the piece by its key, and the catalogue pairs that key
 * with the method that assembles it. That method lays the road slab, calls one builder per
 * obstacle or ornament with a position in the piece's own space, then sets the bot triggers.
 * Builders for the body-driven parts make a kinematic body and hand it to a motion component; the
 * spinner and the orbiting balls turn without a body. The builders share no state beyond the
 * layout constants.
 */
using System.Numerics;
using Trilane.Platform;

namespace Trilane;

/// <summary>
/// The movers piece ("Track/Movers"): an obstacle on each lane (a boom gate, a swinging gate arm, a
/// slider crossing the lane), a canopy of poles twisting into a spiral overhead, and moving scenery
/// beside the road (a windmill, spinners, orbiting balls, a bobbing island, a sliding corkscrew).
/// Only the lane obstacles have colliders: the rest never gets in a runner's way.
/// </summary>
public static class MoverPieces
{
    public const string Movers = "Track/Movers";

    /// <summary>
    /// LevelScheduleCheck counts the keys listed here as contraptions, so a key added to this list
    /// must also appear in a LevelTable entry below 15 or the check reports it. Movers first turns
    /// up in entry 3.
    /// </summary>
    public static IReadOnlyList<(string key, Func<SceneObject> build)> All { get; } =
    [
        (Movers, BuildMoversPiece),
    ];

    /// <summary>
    /// The layout has to end inside this length. The tightest fit is the pole canopy: its last bar
    /// starts at z = 32 and slides 1.5 m to 33.5, half a metre short of the end.
    /// </summary>
    public const float Length = 34f;
    /// <summary>
    /// The obstacles stand 6 m apart, so a runner meets them one at a time, and the last is passed
    /// 4 m before the spiral begins at 22.
    /// </summary>
    public const float BoomZ = 6f, GateZ = 12f, SliderZ = 18f;
    /// <summary>The pole canopy: where its spiral starts and ends, and its height.</summary>
    public const float SpiralStart = 22f, SpiralEnd = 31f, CanopyHeight = 3.8f, PoleSpacing = 0.75f;

    private static SceneObject BuildMoversPiece()
    {
        var root = RideKit.NewPiece("Movers", Length);
        RideKit.RoadSlab(root.Transform, 0f, Length);
        var t = root.Transform;
        // The hinge sits at x = -1.2 and the boom is 2.4 m long, so the lowered bar covers x from
        // -1.2 to 1.2, centred on the middle lane. Changing either number alone shifts the barrier
        // off centre.
        BoomGate(t, new Vector3(-1.2f, 0f, BoomZ));
        GateArm(t, new Vector3(RideKit.RoadWidth / 2f + 0.2f, 0f, GateZ));
        // The block is 0.9 m wide, so starting 1.3 m outside the left edge leaves 0.85 m between
        // it and the road. A reach of 4.35 m brings its centre to 3.05 m inside that edge.
        LaneSlider(t, new Vector3(-RideKit.RoadWidth / 2f - 1.3f, 0f, SliderZ), 4.35f);
        PoleSpiral(t);
        Windmill(t, new Vector3(-7.6f, 0f, 9f));
        Spinner(t, new Vector3(7f, 0f, 5f));
        Orbiters(t, new Vector3(7.4f, 0f, 17f));
        BobbingIsland(t, new Vector3(-7.6f, 0f, 24f));
        Corkscrew(t, new Vector3(7.2f, 2.4f, 24f));
        // The bots take the obstacles carefully and pick up their pace after them.
        TrackTriggers.BehaviourChanger(t, new Vector3(0f, 0f, 1.5f), TimingBotBehaviourType.Slower);
        // At z = 32.5 this lies beyond the slider and the last canopy posts at 31.5, so the slower
        // behaviour set at 1.5 lasts through the whole piece.
        TrackTriggers.BehaviourChanger(t, new Vector3(0f, 0f, Length - 1.5f), TimingBotBehaviourType.Normal);
        return root;
    }

    /// <summary>
    /// Gives an object a body that ignores gravity and forces and goes only where a script moves
    /// it. It adds a new Rigidbody on each call, so call it once per object and pass the result to
    /// the motion component.
    /// </summary>
    private static Rigidbody Kinematic(SceneObject o)
    {
        var body = o.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        return body;
    }

    /// <summary>A barrier across the middle lane that lifts out of the way and comes down again.</summary>
    public static RotatingObject BoomGate(Transform parent, Vector3 at)
    {
        var o = new SceneObject("BoomGate", parent);
        o.Transform.LocalPosition = at;
        RideKit.Mesh(o.Transform, "Post", new MeshBuilder().AddCylinder(0.15f, 1.3f, 12, MeshBuilder.Pose(new Vector3(0f, 0.65f, 0f))), RideKit.Frame);
        // The boom is an object of its own, with its origin at the hinge 1 m up. The turner sits
        // on the parent but drives only this body, so the post stays still.
        var boomObj = new SceneObject("Boom", o.Transform);
        boomObj.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var body = Kinematic(boomObj);
        var bar = new MeshBuilder();
        // Six 0.4 m boxes centred at 0.2, 0.6 and so on to 2.2 join into a bar from 0 to 2.4 m.
        // The collider below repeats that span, so a change in the box count or width must be made
        // there too.
        for (int i = 0; i < 6; i++)
            bar.AddRoundedBox(new Vector3(0.4f, 0.2f, 0.2f), 0.05f, 1, MeshBuilder.Pose(new Vector3(0.2f + i * 0.4f, 0f, 0f)));
        RideKit.Mesh(boomObj.Transform, "BarRed", bar, RideKit.Rim);
        // The stripe is 2 cm longer and deeper than the bar, so it stands proud by 1 cm a side
        // instead of sharing its surfaces.
        RideKit.Mesh(boomObj.Transform, "BarStripe", new MeshBuilder().AddBox(new Vector3(2.42f, 0.08f, 0.22f), MeshBuilder.Pose(new Vector3(1.2f, 0f, 0f))), RideKit.Line);
        var box = boomObj.AddComponent<BoxCollider>();
        box.Size = new Vector3(2.4f, 0.2f, 0.2f);
        box.Center = new Vector3(1.2f, 0f, 0f);
        var turner = o.AddComponent<RotatingObject>();
        turner.rigidbodyToRotate = body;
        turner.axisToRotateAround = Vector3.UnitZ;
        turner.shouldRewindEachTour = true;
        turner.angleRotatedEachTour = 80f;
        turner.startRotateClockwise = false;
        turner.rotateDurationEachTour = 0.9f;
        turner.rotateDelayEachTour = 0.7f;
        turner.rotateEase = Ease.InOutSine;
        turner.startDelay = 0.4f;
        // This flag is set on the three lane obstacles and left at its default on the canopy and
        // the scenery.
        turner.isTiming = true;
        return turner;
    }

    /// <summary>An arm beside the right lane that swings 60° into it and back, with a spark each time it closes again.</summary>
    public static RotatingObject GateArm(Transform parent, Vector3 at)
    {
        var o = new SceneObject("GateArm", parent);
        o.Transform.LocalPosition = at;
        RideKit.Mesh(o.Transform, "Post", new MeshBuilder().AddCylinder(0.2f, 1.4f, 12, MeshBuilder.Pose(new Vector3(0f, 0.7f, 0f))), RideKit.Frame);
        var armObj = new SceneObject("Arm", o.Transform);
        armObj.Transform.LocalPosition = new Vector3(0f, 0.9f, 0f);
        var body = Kinematic(armObj);
        // Mesh and collider are both pushed forward by half their 2.3 m length, which puts the
        // pivot at the arm's end. At rest the arm lies along the road, just outside its edge.
        RideKit.Mesh(armObj.Transform, "ArmMesh", new MeshBuilder().AddRoundedBox(new Vector3(0.24f, 0.3f, 2.3f), 0.08f, 2, MeshBuilder.Pose(new Vector3(0f, 0f, 1.15f))), RideKit.Hub);
        var box = armObj.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.24f, 0.3f, 2.3f);
        box.Center = new Vector3(0f, 0f, 1.15f);
        var turner = o.AddComponent<RotatingObject>();
        turner.rigidbodyToRotate = body;
        turner.axisToRotateAround = Vector3.UnitY;
        turner.shouldRewindEachTour = true;
        // Swung by 60°, the tip moves 2.3 × sin 60° ≈ 2 m sideways. With the post 0.2 m off the
        // road, it reaches about 1.8 m over it. No start direction is set here, unlike on the
        // boom, so the side it swings to rests on the component's default.
        turner.angleRotatedEachTour = 60f;
        turner.rotateDurationEachTour = 0.8f;
        turner.rotateDelayEachTour = 0.9f;
        turner.rotateEase = Ease.InOutSine;
        turner.startDelay = 0.8f;
        turner.shouldSpawnParticle = true;
        turner.particleObjectType = ObjectType.HitStaticObject;
        // The spark point is a child of the arm at its free end, so it travels with the swing.
        turner.transformToSpawnParticle = RideKit.Point(armObj.Transform, "Tip", new Vector3(0f, 0f, 2.3f));
        turner.isTiming = true;
        return turner;
    }

    /// <summary>A block that slides from beside the road across the left lane to rest between the bot lanes, and back.</summary>
    public static LinearObject LaneSlider(Transform parent, Vector3 at, float reach)
    {
        var o = new SceneObject("LaneSlider", parent);
        // Raised by half the block's 1.2 m height, so that its base rests at the height of the
        // given position.
        o.Transform.LocalPosition = at + new Vector3(0f, 0.6f, 0f);
        var body = Kinematic(o);
        RideKit.Mesh(o.Transform, "Block", new MeshBuilder().AddRoundedBox(new Vector3(0.9f, 1.2f, 0.9f), 0.15f, 2), RideKit.Rim);
        RideKit.Mesh(o.Transform, "Face", new MeshBuilder().AddBox(new Vector3(0.92f, 0.2f, 0.92f), MeshBuilder.Pose(new Vector3(0f, 0.25f, 0f))), RideKit.Glow);
        o.AddComponent<BoxCollider>().Size = new Vector3(0.9f, 1.2f, 0.9f);
        var slider = o.AddComponent<LinearObject>();
        slider.rigidbodyToMove = body;
        // The far point is given relative to the starting place, not as a position on the road, so
        // moving the slider moves both ends of its path.
        slider.offsetPointFromObject = new Vector3(reach, 0f, 0f);
        slider.moveDurationEachTour = 1.1f;
        slider.moveDelayEachTour = 0.7f;
        slider.moveEase = Ease.InOutSine;
        slider.startDelay = 0.3f;
        slider.isTiming = true;
        return slider;
    }

    /// <summary>
    /// Bars overhead that stream forward and twist into a spiral between its two ends: they slide on by
    /// one spacing and jump back, so the canopy seems to flow.
    /// </summary>
    public static SpiralPoleRotator PoleSpiral(Transform parent)
    {
        var o = new SceneObject("PoleSpiral", parent);
        var start = RideKit.Point(o.Transform, "SpiralStart", new Vector3(0f, CanopyHeight, SpiralStart));
        // The quarter turn about X points this marker's own Y axis down the road, towards the end
        // marker. The end marker keeps its default rotation.
        start.LocalRotation = Mathx.Euler(90f, 0f, 0f);
        var end = RideKit.Point(o.Transform, "SpiralEnd", new Vector3(0f, CanopyHeight, SpiralEnd));
        // The bars hang under this separate object so that one body carries them all, while the
        // two spiral markers and the posts stay put under the parent.
        var train = new SceneObject("PoleTrain", o.Transform);
        var body = Kinematic(train);
        var spiral = o.AddComponent<SpiralPoleRotator>();
        spiral.rotateStart = start;
        spiral.rotateEnd = end;
        // The row runs past the spiral at both ends: 19 bars from z = 18.5 to 32. Even after the
        // 1.5 m slide the first bar is only at 20, still short of the spiral's start at 22, so the
        // twist never begins on an empty stretch.
        for (float z = SpiralStart - 3.5f; z <= SpiralEnd + 1f; z += PoleSpacing)
        {
            var pole = new SceneObject("Pole", train.Transform);
            pole.Transform.LocalPosition = new Vector3(0f, CanopyHeight, z);
            var bar = new MeshBuilder().AddRoundedBox(new Vector3(5.2f, 0.16f, 0.16f), 0.06f, 2)
                .AddSphere(0.16f, 10, 8, MeshBuilder.Pose(new Vector3(2.6f, 0f, 0f))).AddSphere(0.16f, 10, 8, MeshBuilder.Pose(new Vector3(-2.6f, 0f, 0f)));
            RideKit.Mesh(pole.Transform, "Bar", bar, (int)((z - SpiralStart) / PoleSpacing) % 2 == 0 ? RideKit.PoleMat : RideKit.Socket);
            spiral.Poles.Add(pole.Transform);
        }
        // Posts holding the canopy at both ends.
        var posts = new MeshBuilder();
        // Posts stand at z = 21.5 and 31.5, 0.4 m outside each road edge. Placing their centres at
        // half their 4.1 m height sets their feet at ground level and their tops 0.3 m above the
        // bars' centres.
        foreach (var z in new[] { SpiralStart - 0.5f, SpiralEnd + 0.5f })
            for (int s = -1; s <= 1; s += 2)
                posts.AddRoundedBox(new Vector3(0.2f, CanopyHeight + 0.3f, 0.2f), 0.06f, 2, MeshBuilder.Pose(new Vector3(s * (RideKit.RoadWidth / 2f + 0.4f), (CanopyHeight + 0.3f) / 2f, z)));
        RideKit.Mesh(o.Transform, "CanopyPosts", posts, RideKit.Frame);
        var flow = train.AddComponent<LinearObject>();
        flow.rigidbodyToMove = body;
        // The travel is two spacings, 1.5 m, so a bar finishes where the bar two places ahead
        // began and the jump back leaves the spacing unbroken. Any distance that is not a whole
        // number of spacings would show as a jolt.
        flow.offsetPointFromObject = new Vector3(0f, 0f, PoleSpacing * 2f);
        flow.moveDurationEachTour = 1.2f;
        flow.startDelay = 0f;
        flow.shouldRestart = true;
        return spiral;
    }

    /// <summary>A windmill whose sails turn on by half a turn each tour.</summary>
    public static RotatingObject Windmill(Transform parent, Vector3 at)
    {
        var o = new SceneObject("Windmill", parent);
        o.Transform.LocalPosition = at;
        TrackGeometry.Island(o.Transform, Vector3.Zero, 2f);
        RideKit.Mesh(o.Transform, "Tower", new MeshBuilder().AddCylinder(0.45f, 3.6f, 12, MeshBuilder.Pose(new Vector3(0f, 1.8f, 0f))), RideKit.PoleMat);
        var sails = new SceneObject("Sails", o.Transform);
        sails.Transform.LocalPosition = new Vector3(0.55f, 3.4f, 0f);
        // The blades are built flat in the XY plane. This turn makes them face along the
        // windmill's X axis, which is the axis the turner is given; the 0.55 m offset keeps them
        // clear of the tower's 0.45 m radius.
        sails.Transform.LocalRotation = Mathx.Euler(0f, 90f, 0f);
        var body = Kinematic(sails);
        var mesh = new MeshBuilder();
        // The same angle turns both a blade's centre and the blade itself, so each points outward
        // from the hub. A blade 1.8 m long centred 1 m out runs from 0.1 to 1.9 m.
        for (int k = 0; k < 4; k++)
            mesh.AddRoundedBox(new Vector3(0.5f, 1.8f, 0.06f), 0.04f, 1, MeshBuilder.Pose(Vector3.Transform(new Vector3(0f, 1f, 0f), Mathx.Euler(0f, 0f, k * 90f)), Mathx.Euler(0f, 0f, k * 90f)));
        RideKit.Mesh(sails.Transform, "SailMesh", mesh, RideKit.Rim);
        var turner = o.AddComponent<RotatingObject>();
        turner.rigidbodyToRotate = body;
        turner.axisToRotateAround = Vector3.UnitX;
        turner.rotateDurationEachTour = 2.4f;
        turner.startDelay = 0f;
        return turner;
    }

    /// <summary>A star on a post, spinning steadily.</summary>
    public static AutoRotate Spinner(Transform parent, Vector3 at)
    {
        var o = new SceneObject("SpinnerPost", parent);
        o.Transform.LocalPosition = at;
        TrackGeometry.Island(o.Transform, Vector3.Zero, 1.6f);
        RideKit.Mesh(o.Transform, "Post", new MeshBuilder().AddCylinder(0.12f, 2.6f, 10, MeshBuilder.Pose(new Vector3(0f, 1.3f, 0f))), RideKit.Frame);
        var star = new SceneObject("Star", o.Transform);
        star.Transform.LocalPosition = new Vector3(0f, 3f, 0f);
        var points = new MeshBuilder();
        // Five points at 72° steps close the circle. Each is 0.8 m long but centred only 0.35 m
        // out, so its inner end passes the middle by 5 cm and the points overlap there with no
        // gap.
        for (int k = 0; k < 5; k++)
            points.AddRoundedBox(new Vector3(0.22f, 0.8f, 0.12f), 0.05f, 1, MeshBuilder.Pose(Vector3.Transform(new Vector3(0f, 0.35f, 0f), Mathx.Euler(0f, 0f, k * 72f)), Mathx.Euler(0f, 0f, k * 72f)));
        RideKit.Mesh(star.Transform, "StarMesh", points, RideKit.Gold);
        var spin = star.AddComponent<AutoRotate>();
        spin.RotationSpeed = new Vector3(0f, 120f, 0f);
        return spin;
    }

    /// <summary>Two balls circling a post.</summary>
    public static List<AutoRotate> Orbiters(Transform parent, Vector3 at)
    {
        var o = new SceneObject("OrbitPost", parent);
        o.Transform.LocalPosition = at;
        TrackGeometry.Island(o.Transform, Vector3.Zero, 2.2f);
        RideKit.Mesh(o.Transform, "Post", new MeshBuilder().AddCylinder(0.18f, 2.2f, 10, MeshBuilder.Pose(new Vector3(0f, 1.1f, 0f))), RideKit.Frame);
        var centre = RideKit.Point(o.Transform, "OrbitCentre", new Vector3(0f, 1.8f, 0f));
        var list = new List<AutoRotate>();
        for (int k = 0; k < 2; k++)
        {
            var ball = new SceneObject("Orbiter" + k, o.Transform);
            // The balls start on opposite sides, and with equal radius and speed they stay
            // opposite. The 1.4 m offset and 1.8 m height repeat the orbit's radius and centre, so
            // change them together.
            ball.Transform.LocalPosition = new Vector3(k == 0 ? 1.4f : -1.4f, 1.8f, 0f);
            RideKit.Mesh(ball.Transform, "Ball", new MeshBuilder().AddSphere(0.3f, 14, 10), k == 0 ? RideKit.Hub : RideKit.Socket);
            var orbit = ball.AddComponent<AutoRotate>();
            orbit.RotationSpeed = new Vector3(0f, 200f, 0f);
            orbit.Orbiting = true;
            orbit.OrbitCenterTransform = centre;
            orbit.OrbitRadius = 1.4f;
            orbit.OrbitRotationSpeed = 110f;
            list.Add(orbit);
        }
        return list;
    }

    /// <summary>A small island with a tree, bobbing up and down on its authored tween.</summary>
    public static MovingPlatform BobbingIsland(Transform parent, Vector3 at)
    {
        var o = new SceneObject("BobbingIsland", parent);
        o.Transform.LocalPosition = at;
        Kinematic(o);
        TrackGeometry.Island(o.Transform, Vector3.Zero, 1.8f);
        TrackGeometry.Tree(o.Transform, Vector3.Zero, 0.9f);
        var tween = o.AddComponent<TweenAnimationComponent>();
        tween.Kind = TweenAnimationKind.LocalMove;
        // The tween's target is a place in the parent's space, not an offset, hence the starting
        // position is added in. The yoyo loop retraces the path, making a full bob 2 × 1.6 = 3.2
        // s.
        tween.EndValue = at + new Vector3(0f, 1.2f, 0f);
        tween.Duration = 1.6f;
        tween.Ease = Ease.InOutSine;
        tween.Loops = -1;
        tween.LoopType = LoopType.Yoyo;
        return o.AddComponent<MovingPlatform>();
    }

    /// <summary>A corkscrew that screws forward beside the road and starts again from rest each time it jumps back.</summary>
    public static SpiralLinear Corkscrew(Transform parent, Vector3 at)
    {
        var o = new SceneObject("Corkscrew", parent);
        o.Transform.LocalPosition = at;
        var body = Kinematic(o);
        var screw = new MeshBuilder().AddCylinder(0.08f, 3f, 8, MeshBuilder.Pose(Vector3.Zero, Mathx.Euler(90f, 0f, 0f)));
        // Each tread is turned 40° and set 0.165 m further on than the one before. The 18 treads
        // make nearly two turns (680°) from z = -1.4 to about 1.4, just within the 3 m shaft.
        for (int i = 0; i < 18; i++)
        {
            float a = i * 40f, z = -1.4f + i * 0.165f;
            screw.AddRoundedBox(new Vector3(0.9f, 0.1f, 0.14f), 0.04f, 1, MeshBuilder.Pose(new Vector3(0f, 0f, z), Mathx.Euler(0f, 0f, a)));
        }
        RideKit.Mesh(o.Transform, "Screw", screw, RideKit.Gold);
        var turner = o.AddComponent<RotatingObject>();
        turner.rigidbodyToRotate = body;
        turner.axisToRotateAround = Vector3.UnitZ;
        turner.rotateDurationEachTour = 1f;
        turner.startDelay = 0f;
        // Two components drive the same body, one turning it about Z and this one sliding it 4 m
        // along Z. Placed at z = 24, the screw's front end gets to 29.5, still within the piece.
        var slide = o.AddComponent<SpiralLinear>();
        slide.rigidbodyToMove = body;
        slide.offsetPointFromObject = new Vector3(0f, 0f, 4f);
        slide.moveDurationEachTour = 2.2f;
        slide.startDelay = 0f;
        slide.shouldRestart = true;
        return slide;
    }
}
