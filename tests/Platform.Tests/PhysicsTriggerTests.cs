/*
 * Runs small scenes through a HeadlessHost and checks which trigger and collision callbacks reach
 * which object, and in what order. Each test creates the host first, then sets the static Physics
 * state it needs, builds objects with PhysicsTestKit, steps simulated time and compares Recorder
 * logs. Bodies move by velocity, by gravity or by a Slider that shifts them on each fixed step.
 * Expected logs follow from the geometry, so changing a size, speed or step time means working out
 * the overlaps again.
 */
using System.Numerics;
using static Trilane.Platform.Tests.PhysicsTestKit;

namespace Trilane.Platform.Tests;

/// <summary>Trigger enter/exit bookkeeping and collision-enter reports.</summary>
public class PhysicsTriggerTests
{
    private sealed class Slider : Behaviour
    {
        /// <summary>
        /// Distance added per fixed step, not per second. At 50 steps a second, 0.1 gives 5 m/s.
        /// </summary>
        public Vector3 Step;
        protected internal override void FixedUpdate() => Transform.Position += Step;
    }

    /// <summary>A zone at the origin and a mover starting at x = −4 heading +x at 5 m/s.</summary>
    private static (Recorder zone, Recorder mover) PassThrough(string moverKind, bool zoneIsTrigger, bool moverIsTrigger)
    {
        // Without gravity the dynamic ball keeps to the x axis; otherwise it would drop below the
        // zone before reaching it.
        Physics.Gravity = Vector3.Zero;
        var zone = new SceneObject("Zone");
        var zc = zone.AddComponent<BoxCollider>();
        zc.Size = new Vector3(2, 2, 2);
        zc.IsTrigger = zoneIsTrigger;

        var mover = moverKind == "dynamic"
            ? Ball(new Vector3(-4, 0, 0), "Mover")
            : Box(new Vector3(-4, 0, 0), "Mover", size: 0.5f, kinematic: true);
        // Both helpers make solid colliders, so the flag is set here, before the first step can
        // see the pair.
        mover.SceneObject.GetComponent<Collider>()!.IsTrigger = moverIsTrigger;
        // Both kinds cover 5 m/s: the dynamic ball through its velocity, the kinematic box by
        // having its position moved.
        if (moverKind == "dynamic") mover.Velocity = new Vector3(5, 0, 0);
        else mover.AddComponent<Slider>().Step = new Vector3(0.1f, 0, 0);
        return (zone.AddComponent<Recorder>(), mover.AddComponent<Recorder>());
    }

    [Theory]
    [InlineData("dynamic", true, false)]     // trigger zone, dynamic body
    [InlineData("kinematic", true, false)]   // trigger zone, kinematic body
    [InlineData("kinematic", false, true)]   // moving trigger, static box
    [InlineData("kinematic", true, true)]    // trigger against trigger
    public void Trigger_pair_enters_once_and_exits_once_on_both_sides(string moverKind, bool zoneIsTrigger, bool moverIsTrigger)
    {
        using var host = new HeadlessHost();
        var (zone, mover) = PassThrough(moverKind, zoneIsTrigger, moverIsTrigger);

        // The zone's near face is at x = -1. After 0.4 s the mover's centre is at -2, and even the
        // ball of radius 0.5 reaches only -1.5.
        host.StepSeconds(0.4f);    // still short of the zone
        Assert.Empty(zone.Log);
        // At 1 s the centre is at x = 1, on the far face, so either shape still overlaps.
        // Comparing the whole log also shows that staying inside adds no second enter.
        host.StepSeconds(0.6f);    // inside
        Assert.Equal(new[] { "Enter:Mover" }, zone.Log);
        Assert.Equal(new[] { "Enter:Zone" }, mover.Log);
        // At 2.2 s the centre is at x = 7, well past the zone.
        host.StepSeconds(1.2f);    // through and out
        Assert.Equal(new[] { "Enter:Mover", "Exit:Mover" }, zone.Log);
        Assert.Equal(new[] { "Enter:Zone", "Exit:Zone" }, mover.Log);
    }

    [Fact]
    public void Trigger_on_a_child_collider_reaches_the_child_and_the_rigidbody_object()
    {
        using var host = new HeadlessHost();
        Physics.Gravity = Vector3.Zero;
        new SceneObject("Wall").AddComponent<BoxCollider>();
        var car = Box(new Vector3(-4, 0, 0), "Car", size: 0.2f, kinematic: true);
        car.AddComponent<Slider>().Step = new Vector3(0.1f, 0, 0);
        // The sensor has no rigidbody of its own and hangs under the car, so its collider attaches
        // to the car's body. That is why the car's Recorder hears the sensor's trigger too.
        var sensor = new SceneObject("Sensor", car.Transform);
        sensor.Transform.LocalPosition = new Vector3(0, 0, 0);
        var sc = sensor.AddComponent<SphereCollider>();
        sc.IsTrigger = true;
        var carLog = car.AddComponent<Recorder>();
        var sensorLog = sensor.AddComponent<Recorder>();

        host.StepSeconds(1f);
        Assert.Equal(car, sc.AttachedRigidbody);
        Assert.Equal(new[] { "Enter:Wall" }, sensorLog.Log);
        // A single entry also shows that the car's own solid box, kinematic against a static wall,
        // adds no hit to the log.
        Assert.Equal(new[] { "Enter:Wall" }, carLog.Log);
    }

    /// <summary>
    /// The flag tells whether the mover still hears its exit. It does when only the collider goes,
    /// since object and Recorder stay active; it doesn't when the whole object is deactivated or
    /// destroyed. The zone hears the exit in all four cases.
    /// </summary>
    [Theory]
    [InlineData("disable collider", true)]
    [InlineData("deactivate object", false)]
    [InlineData("destroy object", false)]
    [InlineData("destroy collider", true)]
    public void Leaving_the_simulation_inside_a_zone_ends_the_pair_without_stray_callbacks(string how, bool moverHearsExit)
    {
        using var host = new HeadlessHost();
        var (zone, mover) = PassThrough("kinematic", zoneIsTrigger: true, moverIsTrigger: false);
        // After 0.8 s the mover is at x = 0, the middle of the zone, so the exit that follows can
        // come only from the removal.
        host.StepSeconds(0.8f);
        Assert.Equal(new[] { "Enter:Zone" }, mover.Log);

        var collider = mover.SceneObject.GetComponent<Collider>()!;
        switch (how)
        {
            case "disable collider": collider.Enabled = false; break;
            case "deactivate object": mover.SceneObject.SetActive(false); break;
            case "destroy object": EngineObject.Destroy(mover.SceneObject); break;
            case "destroy collider": EngineObject.Destroy(collider); break;
        }
        // Long enough for a still-moving object to travel 10 m, which would expose any repeated
        // enter or exit.
        host.StepSeconds(2f);

        Assert.Equal(new[] { "Enter:Mover", "Exit:Mover" }, zone.Log);
        Assert.Equal(moverHearsExit ? new[] { "Enter:Zone", "Exit:Zone" } : new[] { "Enter:Zone" }, mover.Log);
    }

    [Fact]
    public void Callback_that_destroys_the_other_object_at_once_is_safe()
    {
        using var host = new HeadlessHost();
        using var cap = Log.Capture();
        var (zone, mover) = PassThrough("kinematic", zoneIsTrigger: true, moverIsTrigger: false);
        // DestroyImmediate takes effect inside the callback, while the pair is still being
        // reported, unlike the Destroy used in the test above.
        zone.OnEnter = other => EngineObject.DestroyImmediate(other.SceneObject);
        host.StepSeconds(2f);

        Assert.True(mover.SceneObject.IsDestroyed);
        // The zone still gets a matching exit, with the name of an object that is already
        // destroyed.
        Assert.Equal(new[] { "Enter:Mover", "Exit:Mover" }, zone.Log);
        Assert.Empty(mover.Log);   // destroyed before its own enter was due
        Assert.DoesNotContain(cap.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void Collision_enter_reports_the_other_collider_contact_point_normal_and_relative_velocity()
    {
        using var host = new HeadlessHost();
        var ground = Ground();
        var groundLog = ground.AddComponent<Recorder>();
        var ball = Ball(new Vector3(1, 2, 0));
        var ballLog = ball.AddComponent<Recorder>();
        host.StepSeconds(2f);

        // One entry after 2 s means that resting on the ground doesn't report the same contact
        // again.
        Assert.Equal(new[] { "Hit:Ground" }, ballLog.Log);
        Assert.Equal(new[] { "Hit:Ball" }, groundLog.Log);
        var hit = ballLog.Collisions[0];
        // The ground has no rigidbody, so the ball's report carries only a collider; the ground's
        // report below does name the ball's body.
        Assert.Null(hit.Rigidbody);
        Assert.Equal(ground.GetComponent<Collider>(), hit.Collider);
        Assert.InRange(hit.Contact.Point.X, 0.9f, 1.1f);
        Assert.InRange(hit.Contact.Point.Y, -0.05f, 0.05f);
        // The normal points towards the object receiving the report: up for the ball, down for the
        // ground.
        Assert.True(hit.Contact.Normal.Y > 0.99f, $"normal {hit.Contact.Normal}");
        // The bottom of the ball starts at 1.5 and falls to 0, giving about 5.4 m/s. The sign is
        // the receiver's velocity minus the other's, so the ball reads about -5.4 and the ground
        // about +5.4.
        Assert.InRange(hit.RelativeVelocity.Y, -6.5f, -4f);    // ≈ √(2·9.81·1.5)
        var seen = groundLog.Collisions[0];
        Assert.Equal(ball, seen.Rigidbody);
        Assert.True(seen.Contact.Normal.Y < -0.99f);
        Assert.InRange(seen.RelativeVelocity.Y, 4f, 6.5f);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Layer_matrix_decides_whether_a_box_lands_or_falls_through(bool ignore, bool fallsThrough)
    {
        using var host = new HeadlessHost();
        Ground(layer: 10);
        var box = Box(new Vector3(0, 2, 0), layer: 11);
        Physics.IgnoreLayerCollision(10, 11, ignore);
        // Set as (10, 11) and read as (11, 10), because the order of the two layers must not
        // matter.
        Assert.Equal(ignore, Physics.GetIgnoreLayerCollision(11, 10));
        host.StepSeconds(1.5f);
        // A box that lands rests with its centre near 0.5. In free fall it drops about 11 m in 1.5
        // s, so -1 separates the outcomes clearly.
        Assert.Equal(fallsThrough, box.Position.Y < -1f);
    }

    [Fact]
    public void Changing_an_objects_layer_at_run_time_changes_its_filtering()
    {
        using var host = new HeadlessHost();
        Ground(layer: 10);
        // Size 1 at height 0.5 puts the box on the ground from the start, so it has been at rest
        // for a second when its layer changes. The new filter must reach a resting body too.
        var box = Box(new Vector3(0, 0.5f, 0), layer: 11);
        Physics.IgnoreLayerCollision(10, 12);
        host.StepSeconds(1f);
        Assert.InRange(box.Position.Y, 0.4f, 0.6f);
        box.SceneObject.Layer = 12;
        host.StepSeconds(1f);
        Assert.True(box.Position.Y < -1f);
    }

    /// <summary>
    /// A row of static zones along Z, as on a track, and bodies of very different lengths among them: each zone
    /// hears exactly the bodies inside it, however far behind a long body starts.
    /// </summary>
    [Fact]
    public void Static_zones_in_a_row_hear_exactly_the_bodies_inside_them()
    {
        using var host = new HeadlessHost();
        Physics.Gravity = Vector3.Zero;
        var zones = new List<Recorder>();
        for (int i = 0; i <= 8; i++)
            zones.Add(TriggerZone(new Vector3(0, 0, i * 5f), new Vector3(2, 2, 2), "Zone" + i).AddComponent<Recorder>());
        var bar = Box(new Vector3(0, 0, 13f), "Bar", kinematic: true);
        // Resized before the first step, so the simulation never reports overlaps for the original
        // unit box.
        bar.GetComponent<BoxCollider>()!.Size = new Vector3(0.5f, 0.5f, 30f);   // z -2 to 28: zones 0 to 5
        Ball(new Vector3(0, 0, 40f), "Last", radius: 0.3f).IsKinematic = true;   // zone 8
        // Spans z 32.2 to 32.8, in the gap between zone 6, which ends at 31, and zone 7, which
        // starts at 34.
        Ball(new Vector3(0, 0, 32.5f), "Between", radius: 0.3f).IsKinematic = true;   // no zone
        // Spans x 0.5 to 1.1, clear of the bar's side at 0.25 but within the zone's edge at 1.
        Ball(new Vector3(0.8f, 0, 5.9f), "Corner", radius: 0.3f).IsKinematic = true;   // zone 1, beside the bar
        host.StepSeconds(0.1f);

        string[][] expected =
        [
            ["Enter:Bar"], ["Enter:Bar", "Enter:Corner"], ["Enter:Bar"], ["Enter:Bar"], ["Enter:Bar"], ["Enter:Bar"],
            [], [], ["Enter:Last"],
        ];
        for (int i = 0; i < zones.Count; i++)
            Assert.Equal(expected[i], zones[i].Log.Order());
    }
    /// <summary>
    /// Bodies that overtake each other along the track, a box made a zone at run time, a body's collider turned
    /// trigger at run time and a body arriving late: each zone still hears exactly who comes and goes.
    /// </summary>
    [Fact]
    public void Zones_keep_up_with_bodies_that_overtake_and_with_trigger_flags_flipped_at_run_time()
    {
        using var host = new HeadlessHost();
        Physics.Gravity = Vector3.Zero;
        var front = TriggerZone(new Vector3(0, 0, 0), new Vector3(2, 2, 2), "Front").AddComponent<Recorder>();
        var back = TriggerZone(new Vector3(0, 0, 10), new Vector3(2, 2, 2), "Back").AddComponent<Recorder>();
        var fast = Ball(new Vector3(0, 0, -3), "Fast", radius: 0.3f, kinematic: true);
        fast.AddComponent<Slider>().Step = new Vector3(0, 0, 0.2f);
        var slow = Ball(new Vector3(0, 0, -1.5f), "Slow", radius: 0.3f, kinematic: true);
        slow.AddComponent<Slider>().Step = new Vector3(0, 0, 0.05f);
        var wall = new SceneObject("Wall");
        wall.Transform.Position = new Vector3(0, 0, 5);
        var wallCollider = wall.AddComponent<BoxCollider>();
        wallCollider.Size = new Vector3(2, 2, 2);
        var wallLog = wall.AddComponent<Recorder>();

        // After 15 steps fast has gone from -3 to 0 and slow from -1.5 to -0.75. Slow touches the
        // zone first, at z = -1.3 after about 4 steps, against 9 for fast, which explains the
        // order checked further down.
        host.StepSeconds(0.3f);     // fast has overtaken slow; both in the front zone
        Assert.Equal(new[] { "Enter:Fast", "Enter:Slow" }, front.Log.Order());

        // Fast is still at z = 0, short of the wall's near face at 4, so the flag changes before
        // the two meet.
        wallCollider.IsTrigger = true;
        // After 40 steps in all, fast is at z = 5 and slow at 0.5.
        host.StepSeconds(0.5f);     // fast is in the wall, slow still in front
        Assert.Equal(new[] { "Enter:Fast" }, wallLog.Log);
        Assert.Equal(new[] { "Enter:Slow", "Enter:Fast", "Exit:Fast" }, front.Log);

        Ball(new Vector3(0, 0, 10), "Late", radius: 0.3f, kinematic: true);
        slow.GetComponent<Collider>()!.IsTrigger = true;   // a trigger now, and still inside the zone
        host.StepSeconds(0.1f);
        Assert.Equal(new[] { "Enter:Late" }, back.Log);
        // Unchanged on purpose: turning slow's collider into a trigger mid-overlap must not end
        // the pair or start it again. Slow is at about 0.75, and leaves only beyond 1.3.
        Assert.Equal(new[] { "Enter:Slow", "Enter:Fast", "Exit:Fast" }, front.Log);
    }

    /// <summary>
    /// A trigger on a kinematic body standing still, as a ride waits on the track, with static boxes around it: it
    /// hears a box moved into it, switched off and on, made a trigger, on a layer it ignores, and a body passing.
    /// </summary>
    [Fact]
    public void A_resting_trigger_on_a_body_keeps_up_with_the_static_boxes_and_bodies_around_it()
    {
        using var host = new HeadlessHost();
        Physics.Gravity = Vector3.Zero;
        var ride = Box(new Vector3(0, 0, 0), "Ride", size: 0.5f, kinematic: true);
        var snap = new SceneObject("Snap");
        // With worldPositionStays false the local position is kept, so the sphere sits at the
        // ride's centre.
        snap.Transform.SetParent(ride.Transform, worldPositionStays: false);
        var sphere = snap.AddComponent<SphereCollider>();
        sphere.Radius = 1f;
        sphere.IsTrigger = true;
        var heard = snap.AddComponent<Recorder>();
        var post = new SceneObject("Post");
        post.Transform.Position = new Vector3(5, 0, 0);
        post.AddComponent<BoxCollider>();
        var far = new SceneObject("Far");
        far.Transform.Position = new Vector3(0, 0, 5);
        far.AddComponent<BoxCollider>();
        host.StepSeconds(0.2f);
        Assert.Empty(heard.Log);

        // The sphere reaches x = 1, so the post overlaps once its box extends more than 0.2 from
        // its centre. Neither the ride nor the sphere moves, so the change has to be noticed from
        // the static side.
        post.Transform.Position = new Vector3(1.2f, 0, 0);     // moved into reach
        host.StepSeconds(0.1f);
        Assert.Equal(new[] { "Enter:Post" }, heard.Log);
        // Switching off ends the pair and switching on starts a new one, hence a second enter
        // without any movement.
        post.SetActive(false);
        host.StepSeconds(0.1f);
        post.SetActive(true);
        host.StepSeconds(0.1f);
        Assert.Equal(new[] { "Enter:Post", "Exit:Post", "Enter:Post" }, heard.Log);

        far.GetComponent<BoxCollider>()!.IsTrigger = true;   // trigger against trigger still counts
        far.Transform.Position = new Vector3(-1.2f, 0, 0);
        host.StepSeconds(0.1f);
        Assert.Equal("Enter:Far", heard.Log[^1]);

        Physics.IgnoreLayerCollision(0, 13);
        // The post hasn't moved. Its exit comes from the layer filter alone, with the ride's side
        // on layer 0.
        post.Layer = 13;
        host.StepSeconds(0.1f);
        Assert.Equal("Exit:Post", heard.Log[^1]);

        var passer = Ball(new Vector3(0, 0, -3), "Passer", radius: 0.3f, kinematic: true);
        passer.AddComponent<Slider>().Step = new Vector3(0, 0, 0.1f);
        // Sixty steps of 0.1 take the passer from z = -3 to 3. It overlaps the sphere while its
        // centre is within 1.3 of the middle, the sum of the radii.
        host.StepSeconds(1.2f);
        // Filtered by name, since the log still holds the entries for Post and Far.
        Assert.Equal(new[] { "Enter:Passer", "Exit:Passer" }, heard.Log.Where(e => e.EndsWith("Passer")));
    }
}
