/*
 * Places colliders at known positions, asks rays, sphere casts and overlaps about them and
 * compares the answers with distances worked out by hand. Corridor sets up the row of walls that
 * the plain raycast tests share. The column ray tests instead ask the same vertical ray twice,
 * with PhysicsWorld.ColumnRays on and then off, and require equal answers: Scene builds the
 * ground, a test changes it, and AssertSameAnswers compares again after each change. The host must
 * exist before the colliders, since the queries go to the world it runs.
 */
using System.Numerics;
using static Trilane.Platform.Tests.PhysicsTestKit;

namespace Trilane.Platform.Tests;

/// <summary>Raycasts, sphere casts and overlaps, with layer masks and trigger handling.</summary>
public class PhysicsQueryTests
{
    /// <summary>Along +z from the origin: Hidden (Ignore Raycast) at 1, Zone (trigger) at 2, Near (11) at 4, Far (10) at 6.</summary>
    private static void Corridor()
    {
        // A wall is 0.5 thick and centred on z, so its near face lies 0.25 in front of it: Near at
        // 4 is met at 3.75.
        static void Wall(string name, float z, int layer, bool trigger = false)
        {
            var o = new SceneObject(name) { Layer = layer };
            o.Transform.Position = new Vector3(0, 0, z);
            var c = o.AddComponent<BoxCollider>();
            c.Size = new Vector3(2, 2, 0.5f);
            c.IsTrigger = trigger;
        }
        Wall("Hidden", 1, Layers.IgnoreRaycast);
        Wall("Zone", 2, 12, trigger: true);
        Wall("Near", 4, 11);
        Wall("Far", 6, 10);
    }

    /// <summary>
    /// A null mask means the default one, which passes over Hidden, while −1 has all bits set and
    /// finds it. Layer 12 holds only the trigger, so ignoring triggers leaves nothing there, and a
    /// reach of 3 ends before Near's face at 3.75.
    /// </summary>
    [Theory]
    [InlineData(null, QueryTriggerInteraction.Collide, 100f, "Zone")]
    [InlineData(null, QueryTriggerInteraction.Ignore, 100f, "Near")]
    [InlineData(-1, QueryTriggerInteraction.Ignore, 100f, "Hidden")]
    [InlineData(1 << 10, QueryTriggerInteraction.Collide, 100f, "Far")]
    [InlineData((1 << 10) | (1 << 11), QueryTriggerInteraction.Collide, 100f, "Near")]
    [InlineData(1 << 12, QueryTriggerInteraction.Ignore, 100f, null)]
    [InlineData(null, QueryTriggerInteraction.Ignore, 3f, null)]
    public void Raycast_respects_mask_triggers_and_distance(int? mask, QueryTriggerInteraction triggers, float maxDistance, string? expected)
    {
        using var host = new HeadlessHost();
        Corridor();
        // Attribute arguments cannot be a LayerMask, so the cases carry an int. Null is passed on
        // as null, for a mask of 0 would select no layer at all.
        LayerMask? m = mask is { } v ? new LayerMask(v) : null;
        // The direction has length 3 on purpose: distances must still come back in world units,
        // 3.75 for Near and not 1.25.
        var found = Physics.Raycast(Vector3.Zero, Vector3.UnitZ * 3f, out var hit, maxDistance, m, triggers);

        Assert.Equal(expected is not null, found);
        if (expected is null) return;
        Assert.Equal(expected, hit.Collider.Name);
        var wallZ = expected switch { "Hidden" => 1f, "Zone" => 2f, "Near" => 4f, _ => 6f };
        Assert.Equal(wallZ - 0.25f, hit.Distance, 3);
        Assert.Equal(wallZ - 0.25f, hit.Point.Z, 3);
        // The face that was hit looks back towards the ray's start, so its normal points along −z.
        Assert.True(hit.Normal.Z < -0.99f);
    }

    [Fact]
    public void RaycastAll_fills_the_callers_buffer_nearest_first_and_stops_when_full()
    {
        using var host = new HeadlessHost();
        Corridor();
        var hits = new RaycastHit[8];
        var n = Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, hits);
        // Only the first n entries were filled; the rest of the buffer holds no collider to read a
        // name from.
        Assert.Equal(new[] { "Zone", "Near", "Far" }, hits[..n].Select(h => h.Collider.Name));

        var two = new RaycastHit[2];
        // Three solid walls qualify but the buffer holds two. The nearest two have to remain, so
        // Far may not take a place just because it was found early.
        n = Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, two, layerMask: LayerMask.Everything, triggers: QueryTriggerInteraction.Ignore);
        Assert.Equal(new[] { "Hidden", "Near" }, two[..n].Select(h => h.Collider.Name));
    }

    [Fact]
    public void OverlapSphere_finds_touching_colliders_on_the_mask_only()
    {
        using var host = new HeadlessHost();
        Layers.Define(9, "Character");   // process-wide; the layer tests reset names
        var a = Ball(new Vector3(0, 0, 0), "A");
        var b = Ball(new Vector3(1.2f, 0, 0), "B");
        var c = Ball(new Vector3(3f, 0, 0), "C");
        b.SceneObject.Layer = 9;

        // No step has run since the balls were made, so the query itself must see them. A and B
        // have their centres 0.6 from the sphere's, within the radii's sum of 1, while C is 2.4
        // away.
        var all = Physics.OverlapSphere(new Vector3(0.6f, 0, 0), 0.5f);
        // Sorted by name, so the test does not depend on the order in which overlaps are reported.
        Assert.Equal(new[] { "A", "B" }, all.Select(x => x.Name).OrderBy(x => x));

        Span<Collider> buffer = new Collider[4];
        // The same sphere touches A and B; only the mask leaves A out, and the returned count
        // tells how much of the buffer is valid.
        var n = Physics.OverlapSphereNonAlloc(new Vector3(0.6f, 0, 0), 0.5f, buffer, LayerMask.GetMask("Character"));
        Assert.Equal(1, n);
        Assert.Equal("B", buffer[0].Name);
        Assert.Empty(Physics.OverlapSphere(new Vector3(0, 5, 0), 1f));
        Assert.NotNull(c);
    }

    /// <summary>
    /// The box is a unit cube at the origin, so an outside point is clamped to ±0.5 on each axis:
    /// (2, 2, 0) becomes (0.5, 0.5, 0).
    /// </summary>
    [Theory]
    [InlineData(3f, 0f, 0f, 0.5f, 0f, 0f)]      // outside a face
    [InlineData(2f, 2f, 0f, 0.5f, 0.5f, 0f)]    // outside a corner edge
    [InlineData(0.2f, 0.1f, 0f, 0.2f, 0.1f, 0f)] // inside: the point itself
    public void ClosestPoint_lies_on_the_collider_or_is_the_point_inside(float px, float py, float pz, float ex, float ey, float ez)
    {
        using var host = new HeadlessHost();
        var box = new SceneObject("Box").AddComponent<BoxCollider>();
        host.Step(2);
        var p = box.ClosestPoint(new Vector3(px, py, pz));
        Assert.True(Vector3.Distance(new Vector3(ex, ey, ez), p) < 0.01f, $"got {p}");
        Assert.Equal(new Vector3(1f), box.Bounds.Size, new Vector3Near(0.05f));
    }

    private sealed class Vector3Near(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Two vectors within the tolerance must share a hash code, and no hash of their values
        /// could promise that, so a constant is returned.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }

    [Fact]
    public void SphereCast_stops_where_the_sphere_first_touches_and_reports_the_body()
    {
        using var host = new HeadlessHost();
        Ground();
        // Keeps the crate exactly at 0.5 during the steps, so the sideways distance below can be
        // worked out.
        Physics.Gravity = Vector3.Zero;
        var crate = Box(new Vector3(3, 0.5f, 0), "Crate");
        host.Step(2);

        Assert.True(Physics.SphereCast(new Vector3(0, 5, 0), 0.5f, -Vector3.UnitY, out var down));
        Assert.Equal("Ground", down.Collider.Name);
        // The distance is how far the sphere's centre travels: from 5 down to 0.5, where its lower
        // side touches the ground at 0.
        Assert.Equal(4.5f, down.Distance, 2);
        Assert.True(down.Normal.Y > 0.99f, $"normal {down.Normal}");

        Assert.True(Physics.SphereCast(new Vector3(0, 0.5f, 0), 0.25f, Vector3.UnitX, out var side));
        Assert.Equal(crate, side.Rigidbody);
        // The crate's face is at 3 − 0.5 = 2.5, and the centre stops one radius of 0.25 before it.
        // At height 0.5 the sphere clears the ground on the way.
        Assert.Equal(2.25f, side.Distance, 2);
    }

    [Fact]
    public void Mesh_collider_carries_a_ball_and_answers_rays_while_refusing_to_ride_a_rigidbody()
    {
        using var host = new HeadlessHost();
        using var cap = Log.Capture();
        var track = new SceneObject("Track");
        var mesh = track.AddComponent<MeshCollider>();
        Vector3[] verts = [new(-10, 0, -10), new(10, 0, -10), new(10, 0, 10), new(-10, 0, 10)];
        // The winding makes the normals point up, towards the ball and the ray: for 0, 2, 1 the
        // edges (20, 0, 20) and (20, 0, 0) have the cross product (0, 400, 0).
        mesh.SetMesh(verts, [0, 2, 1, 0, 3, 2]);
        mesh.SetMesh(verts, [0, 2, 7]);   // bad: logged, previous mesh kept
        var ball = Ball(new Vector3(0, 2, 0));
        host.StepSeconds(2f);

        Assert.InRange(ball.Position.Y, 0.45f, 0.55f);
        // Cast well away from the ball resting at the origin, so the mesh is the first thing
        // below.
        Assert.True(Physics.Raycast(new Vector3(2, 3, -6), -Vector3.UnitY, out var hit));
        Assert.Equal(mesh, hit.Collider);
        Assert.Equal(3f, hit.Distance, 3);
        Assert.Contains(cap.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("index 7"));

        var onBody = Box(new Vector3(0, 5, 0), "Dyn").AddComponent<MeshCollider>();
        onBody.SetMesh(verts, [0, 2, 1]);
        // This mesh is valid in itself; the error looked for next comes from its sitting on an
        // object with a Rigidbody, and the steps give the simulation time to meet it.
        host.Step(3);
        Assert.Contains(cap.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("static only"));
    }
}

/// <summary>Straight-down and straight-up rays are answered from a grid of the static shapes: exactly as the tree's walk answers them.</summary>
public class PhysicsColumnRayTests
{
    private static MeshCollider Mesh(string name, Vector3 at, Vector3[] verts, int[] indices, int layer = 0)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = at;
        var m = o.AddComponent<MeshCollider>();
        m.SetMesh(verts, indices);
        return m;
    }

    /// <summary>
    /// A creased floor whose seam runs along x = 0, a second floor overlapping its end and a third lying on the second,
    /// a raised block on another layer, a trigger, a body resting and a kinematic box: the places where a
    /// nearest hit is shared, hidden or moving.
    /// </summary>
    private static (SceneObject block, Rigidbody kinematic) Scene()
    {
        // The floor rises from 0 at x = ±4 to a ridge of 0.2 at x = 0, so a ray straight down the
        // ridge meets the edge shared by two triangles with different normals.
        Vector3[] creased = [new(-4, 0, 0), new(0, 0.2f, 0), new(4, 0, 0), new(-4, 0, 10), new(0, 0.2f, 10), new(4, 0, 10)];
        Mesh("Floor", Vector3.Zero, creased, [0, 3, 4, 0, 4, 1, 1, 4, 5, 1, 5, 2]);
        Vector3[] flat = [new(-4, 0.2f, 8), new(4, 0.2f, 8), new(4, 0.2f, 18), new(-4, 0.2f, 18)];
        // Lies level with the ridge and overlaps the first floor from z = 8 to 10: above its
        // slopes there, but at the same height along x = 0.
        Mesh("Next", Vector3.Zero, flat, [0, 3, 2, 0, 2, 1]);
        // Laid over the same ground, as two pieces overlap where they meet: every ray there hits both at one distance.
        Mesh("Twin", Vector3.Zero, [new(-4, 0.2f, 12), new(4, 0.2f, 12), new(4, 0.2f, 18), new(-4, 0.2f, 18)], [0, 3, 2, 0, 2, 1]);
        var block = new SceneObject("Block") { Layer = 11 };
        block.Transform.Position = new Vector3(2, 1, 5);
        block.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 1);
        TriggerZone(new Vector3(-2, 1, 5), new Vector3(1, 1, 1));
        PhysicsTestKit.Ball(new Vector3(-2, 3, 12), "Resting", radius: 0.4f);
        var kin = PhysicsTestKit.Box(new Vector3(0, 2, 3), "Lift", size: 0.8f, kinematic: true);
        return (block, kin);
    }

    /// <summary>Casts a lattice of rays both ways with the grid on and off and asserts identical answers.</summary>
    private static int AssertSameAnswers(PhysicsWorld w)
    {
        // Counts the rays that hit something, so a caller can tell real agreement from a lattice
        // that met nothing.
        int hits = 0;
        // The default mask, the block's layer alone, and everything except that layer, so the
        // nearest shape is sometimes one that the mask must pass over.
        LayerMask?[] masks = [null, new LayerMask(1 << 11), new LayerMask(~(1 << 11))];
        // Quarters and halves are exact in floating point, so rays fall precisely on the ridge at
        // x = 0 and on floor edges such as z = 10. The lattice also reaches half a unit past the
        // floors, so misses are compared too.
        for (float x = -4.5f; x <= 4.5f; x += 0.25f)
        for (float z = -0.5f; z <= 18.5f; z += 0.5f)
        foreach (var (y, dir, len) in new[] { (3f, -Vector3.UnitY, 250f), (0.45f, -Vector3.UnitY, 0.52f), (-1f, Vector3.UnitY, 10f) })
        foreach (var mask in masks)
        foreach (var triggers in new[] { QueryTriggerInteraction.Ignore, QueryTriggerInteraction.Collide })
        {
            var at = new Vector3(x, y, z);
            w.ColumnRays = true;
            var a = Physics.Raycast(at, dir, out var ha, len, mask, triggers);
            w.ColumnRays = false;
            var b = Physics.Raycast(at, dir, out var hb, len, mask, triggers);
            // Leaves the grid on, so the single rays that the tests cast after this method are
            // answered with it.
            w.ColumnRays = true;
            Assert.True(a == b, $"hit at {at} {dir}: grid {a}, walk {b}");
            // On a miss the two answers already agree, and there is no collider to compare.
            if (!a) continue;
            hits++;
            // Compared without tolerance, and by collider identity: where Next and Twin lie at one
            // height, both ways must also pick the same one of the two.
            Assert.True(ReferenceEquals(ha.Collider, hb.Collider) && ha.Distance == hb.Distance && ha.Normal == hb.Normal && ha.Point == hb.Point,
                $"at {at} {dir}: grid {ha.Collider.Name} {ha.Distance} {ha.Normal}, walk {hb.Collider.Name} {hb.Distance} {hb.Normal}");
        }
        return hits;
    }

    [Fact]
    public void Vertical_rays_answer_as_the_tree_walk_through_seams_moves_and_arrivals()
    {
        using var host = new HeadlessHost();
        var w = host.Engine.Physics;
        var (block, kin) = Scene();
        host.Step(2);
        // Guards against a comparison that passes only because the rays found nothing.
        Assert.True(AssertSameAnswers(w) > 1000);

        // A body moved to another layer is found on it by the very next ray, before any step.
        kin.SceneObject.Layer = 11;
        Assert.True(Physics.Raycast(new Vector3(0, 5, 3), -Vector3.UnitY, out var lifted, 10f, new LayerMask(1 << 11)));
        Assert.Equal("Lift", lifted.Collider.Name);
        AssertSameAnswers(w);

        // A static block moved, a body lifted, and a floor arriving between steps: the next rays already see them.
        block.Transform.Position = new Vector3(-1, 0.5f, 14);
        kin.MovePosition(new Vector3(1, 1, 9));
        host.Step(3);
        AssertSameAnswers(w);
        Assert.True(Physics.Raycast(new Vector3(-1, 3, 14), -Vector3.UnitY, out var moved, 10f));
        Assert.Equal("Block", moved.Collider.Name);
        Mesh("Late", new Vector3(0, 0.5f, 0), [new(-1, 0, 1), new(1, 0, 1), new(1, 0, 2), new(-1, 0, 2)], [0, 3, 2, 0, 2, 1]);
        AssertSameAnswers(w);
        Assert.True(Physics.Raycast(new Vector3(0.3f, 3, 1.3f), -Vector3.UnitY, out var late, 10f));
        Assert.Equal("Late", late.Collider.Name);

        // Gone and switched off: the grid forgets them.
        EngineObject.Destroy(late.Collider.SceneObject);
        block.SetActive(false);
        // One step lets the simulation take out both the destroyed floor and the block that was
        // switched off.
        host.Step(1);
        AssertSameAnswers(w);
        Assert.True(Physics.Raycast(new Vector3(-1, 3, 14), -Vector3.UnitY, out var floor, 10f));
        // With the block gone the ray reaches z = 14, where both floors lie at 0.2, so either name
        // is a right answer.
        Assert.Contains(floor.Collider.Name, new[] { "Next", "Twin" });
    }

    [Fact]
    public void Vertical_rays_answer_as_the_tree_walk_while_planks_switched_off_at_the_start_are_laid_and_taken_up()
    {
        using var host = new HeadlessHost();
        var w = host.Engine.Physics;
        Scene();
        // More planks than the grid held at first, laid from x = -4.5 (outside the floors) so the grid widens too.
        var planks = new List<SceneObject>();
        // Twelve rows of ten: x runs from −4.5 to 3.6 and z from 0 to 16.5, at heights 0.6, 0.7
        // and 0.8 in turn.
        for (int i = 0; i < 120; i++)
        {
            var plank = new SceneObject("Plank " + i);
            plank.Transform.Position = new Vector3(-4.5f + (i % 10) * 0.9f, 0.6f + (i % 3) * 0.1f, (i / 10) * 1.5f);
            plank.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 0.1f, 1f);
            // Switched off before the first step, so the simulation has not yet had the plank
            // active when it is laid later.
            plank.SetActive(false);
            planks.Add(plank);
        }
        host.Step(2);
        AssertSameAnswers(w);
        // Lays 30 planks, three whole rows, at a time and compares after each batch, so the grid
        // is tested while it fills and not only when full.
        for (int batch = 0; batch < 4; batch++)
        {
            for (int i = batch * 30; i < (batch + 1) * 30; i++) planks[i].SetActive(true);
            host.Step(1);
            AssertSameAnswers(w);
        }
        // Plank 0 covers x from −4.8 to −4.2, beyond the floors' edge at −4, so this ray can only
        // be answered by the plank.
        Assert.True(Physics.Raycast(new Vector3(-4.5f, 3, 0), -Vector3.UnitY, out var first, 10f));
        Assert.Equal("Plank 0", first.Collider.Name);
        // Taking up every second plank leaves gaps between ones that stay, so a ray into a gap
        // must reach the ground again.
        foreach (var plank in planks.Where((_, i) => i % 2 == 0)) plank.SetActive(false);
        host.Step(1);
        AssertSameAnswers(w);
    }
}
