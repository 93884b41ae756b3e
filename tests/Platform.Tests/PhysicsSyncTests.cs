/*
 * Checks that bodies, colliders and scene transforms keep in step, whichever of them is changed. A
 * dynamic body writes its pose to its transform, while kinematic bodies and static colliders take
 * theirs from the scene; a test changes one side, steps the host and looks at the other, often
 * with a ray where there is no Rigidbody to ask. Host.Step advances a frame, which may be shorter
 * than a physics step, so changes are mostly given two or more frames. Some tests also look at the
 * collider's shapes, parked shape and static body to see which Jitter2 objects are kept and which
 * are replaced.
 */
using System.Numerics;
using static Trilane.Platform.Tests.PhysicsTestKit;

namespace Trilane.Platform.Tests;

/// <summary>How bodies and their transforms follow each other.</summary>
public class PhysicsSyncTests
{
    [Fact]
    public void Dynamic_body_falls_onto_static_ground_and_drives_its_transform()
    {
        using var host = new HeadlessHost();
        Ground();
        var box = Box(new Vector3(0, 3, 0));
        // Free fall covers about 1.25 units in this time, from 3 to about 1.75, so the box is
        // checked in mid-air before it is checked at rest.
        host.StepSeconds(0.5f);
        Assert.True(box.Transform.Position.Y < 2.5f, "falls");
        host.StepSeconds(2.5f);
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.56f);
        // No tolerance: the body drives the transform, so both must give the very same numbers.
        Assert.Equal(box.Position, box.Transform.Position);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Writing_a_dynamic_bodys_transform_teleports_the_body(bool viaParent)
    {
        using var host = new HeadlessHost();
        Ground();
        var holder = new SceneObject("Holder");
        var box = Box(new Vector3(0, 0.5f, 0));
        box.Transform.SetParent(holder.Transform);
        // The holder is still at the origin, so parenting changed nothing in the world, and the
        // box has settled before it is moved.
        host.StepSeconds(1f);

        // Moving the holder changes the box's world position without a write to the box's own
        // transform, and the body must notice that just as well.
        if (viaParent) holder.Transform.Position = new Vector3(10, 0, 0);
        else box.Transform.Position = new Vector3(10, 0.5f, 0);
        host.Step(3);

        Assert.InRange(box.Position.X, 9.9f, 10.1f);
        // It must land at the same height: still on the ground, neither sunk in nor thrown up by
        // the jump.
        Assert.InRange(box.Position.Y, 0.4f, 0.6f);
        Assert.Equal(box.Position.X, box.Transform.Position.X, 3);
    }

    [Fact]
    public void Kinematic_body_follows_its_transform_under_a_moving_parent_with_matching_velocity()
    {
        using var host = new HeadlessHost();
        var carrier = new SceneObject("Carrier");
        var kin = Box(new Vector3(0, 2, 0), "Kin", kinematic: true);
        kin.Transform.SetParent(carrier.Transform);
        for (int i = 0; i < 60; i++)
        {
            carrier.Transform.Position += new Vector3(0.05f, 0, 0);   // 3 m/s at 60 frames a second
            host.Step();
        }
        // The body reaches the transform's pose at the step after it was set.
        Assert.InRange(kin.Position.X, kin.Transform.Position.X - 0.06f, kin.Transform.Position.X + 1e-3f);
        Assert.Equal(2f, kin.Position.Y, 3);
        // The test sets no velocity, so the value has to come from the transform's movement: 0.05
        // in 1/60 s is 3 m/s. Bodies touching a kinematic one are pushed by that speed.
        Assert.InRange(kin.Velocity.X, 2.0f, 4.0f);
    }

    [Fact]
    public void MovePosition_and_MoveRotation_carry_a_kinematic_body_and_its_transform_by_the_next_step()
    {
        using var host = new HeadlessHost();
        var kin = Box(Vector3.Zero, "Kin", kinematic: true);
        // Puts the body into the simulation at its starting pose, so the move is a real move and
        // not its first placement.
        host.Step(2);
        kin.MovePosition(new Vector3(0.2f, 0, 0));
        kin.MoveRotation(Mathx.Euler(0, 30, 0));
        Assert.Equal(Vector3.Zero, kin.Transform.Position);      // nothing moves before the step
        host.Step(2);

        Assert.Equal(0.2f, kin.Position.X, 4);
        Assert.Equal(0.2f, kin.Transform.Position.X, 4);
        Assert.True(Mathx.Angle(kin.Transform.Rotation, Mathx.Euler(0, 30, 0)) < 0.1f);
        // More steps without a new target: the speed that carried the body to 0.2 must not carry
        // it past.
        host.Step(3);
        Assert.Equal(0.2f, kin.Position.X, 4);                     // and stays there
    }

    [Fact]
    public void Kinematic_body_parented_under_a_dynamic_body_follows_it_then_drops_once_freed()
    {
        using var host = new HeadlessHost();
        Ground();
        var sled = Box(new Vector3(0, 0.5f, 0), "Sled", size: 1f);
        sled.Drag = 0f;
        var rider = Box(new Vector3(0, 3f, 2f), "Rider", size: 0.5f, kinematic: true);
        rider.Transform.SetParent(sled.Transform);
        host.StepSeconds(0.5f);
        sled.Velocity = new Vector3(2, 0, 0);
        host.StepSeconds(0.5f);

        // The rider started at (0, 3, 2) and the sled at (0, 0.5, 0), so this offset should stay
        // (0, 2.5, 2) while the sled slides.
        var offset = rider.Position - sled.Position;
        Assert.InRange(sled.Position.X, 0.3f, 1.1f);
        Assert.InRange(offset.X, -0.1f, 0.1f);
        Assert.InRange(offset.Y, 2.4f, 2.6f);
        Assert.InRange(offset.Z, 1.9f, 2.1f);

        // Detached before it turns dynamic, so the rider falls by itself and no longer takes
        // movement from the sled.
        rider.Transform.SetParent(null);
        rider.IsKinematic = false;
        host.StepSeconds(1.5f);
        // Half of its size of 0.5 puts the centre at 0.25 once it rests.
        Assert.InRange(rider.Position.Y, 0.2f, 0.3f);    // fell and rests on the ground
        Assert.False(rider.IsKinematic);
    }

    [Fact]
    public void Static_collider_follows_its_transform_when_moved()
    {
        using var host = new HeadlessHost();
        var wall = new SceneObject("Wall");
        wall.AddComponent<BoxCollider>();
        host.Step();
        Assert.True(Physics.Raycast(new Vector3(0, 0, -5), Vector3.UnitZ, out _));

        wall.Transform.Position = new Vector3(0, 10, 0);
        host.Step(2);
        // The old place must be empty as well: a shape left behind would still stop this ray.
        Assert.False(Physics.Raycast(new Vector3(0, 0, -5), Vector3.UnitZ, out _));
        Assert.True(Physics.Raycast(new Vector3(0, 10, -5), Vector3.UnitZ, out var hit));
        Assert.Equal(-0.5f, hit.Point.Z, 3);
    }

    /// <summary>A static wall under two parents, left alone for a few steps, then changed from above or twice over.</summary>
    [Theory]
    [InlineData("parent moves", 10f, -0.5f)]
    [InlineData("grandparent moves", 10f, -0.5f)]
    [InlineData("grandparent grows", 0f, -1.5f)]
    [InlineData("moved twice before a step", 10f, -0.5f)]
    [InlineData("moved away and back", 0f, -0.5f)]
    public void A_static_collider_that_stood_still_follows_changes_made_above_it(string how, float y, float face)
    {
        using var host = new HeadlessHost();
        var top = new SceneObject("Top");
        var mid = new SceneObject("Mid");
        mid.Transform.SetParent(top.Transform);
        var wall = new SceneObject("Wall");
        wall.Transform.SetParent(mid.Transform);
        wall.AddComponent<BoxCollider>();
        // Lets the wall stand still for a few frames, so a collider that is no longer looked at
        // while at rest would miss the change that follows.
        host.Step(3);
        Assert.True(Physics.Raycast(new Vector3(0, 0, -5), Vector3.UnitZ, out _));

        switch (how)
        {
            case "parent moves": mid.Transform.Position = new Vector3(0, 10, 0); break;
            case "grandparent moves": top.Transform.Position = new Vector3(0, 10, 0); break;
            // Scale reaches the wall through two parents: its half size of 0.5 becomes 1.5, so the
            // near face moves from −0.5 to −1.5 while the centre stays.
            case "grandparent grows": top.Transform.LocalScale = new Vector3(3f); break;
            case "moved twice before a step":
                // Two changes on different levels with no step between them add up, 5 + 5 = 10;
                // taking over only one of them would leave the wall at 5.
                top.Transform.Position = new Vector3(0, 5, 0);
                mid.Transform.LocalPosition = new Vector3(0, 5, 0);
                break;
            case "moved away and back":
                host.Step();
                wall.Transform.Position = new Vector3(0, 10, 0);
                host.Step();
                // The final pose equals the first one, so a check against the starting pose alone
                // would see no change and could leave the shape at 10.
                wall.Transform.Position = Vector3.Zero;
                break;
        }
        host.Step(2);
        Assert.True(Physics.Raycast(new Vector3(0, y, -5), Vector3.UnitZ, out var hit), how);
        Assert.Equal(face, hit.Point.Z, 3);
        // Skipped where the wall ends at y = 0, since this same ray must hit it there.
        if (y != 0f) Assert.False(Physics.Raycast(new Vector3(0, 0, -5), Vector3.UnitZ, out _), how);
    }

    /// <summary>Turns its object about Y each physics step, as the showcase's bar does.</summary>
    private sealed class Slider : Behaviour
    {
        /// <summary>
        /// Added to the position at each FixedUpdate, so it is a distance per physics step, not per
        /// second: 0.04 at 50 steps a second makes 2 m/s.
        /// </summary>
        public Vector3 Step;
        protected internal override void FixedUpdate() => Transform.Position += Step;
    }

    [Fact]
    public void A_static_collider_resized_step_by_step_lifts_what_rests_on_it_and_queries_see_its_new_size()
    {
        using var host = new HeadlessHost();
        var plank = new SceneObject("Plank");
        plank.AddComponent<BoxCollider>().Size = new Vector3(4, 1, 4);
        var box = Box(new Vector3(0, 1f, 0));
        host.StepSeconds(0.5f);

        // Grows like a bridge plank feathering in: a little every frame, up to three times its height.
        for (int i = 1; i <= 60; i++) { plank.Transform.LocalScale = new Vector3(1, 1 + i / 30f, 1); host.Step(); }
        host.StepSeconds(0.5f);
        // The plank ends three times as high, with its top at 1.5, and half the box's size on top
        // of that gives 2. The box started at 1, so it was carried up and did not sink in.
        Assert.InRange(box.Position.Y, 1.9f, 2.1f);
        // The box covers only ±0.5, so a ray at 1.5 passes it and meets the plank, which reaches
        // to 2.
        Assert.True(Physics.Raycast(new Vector3(1.5f, 5, 1.5f), -Vector3.UnitY, out var hit, 10f));
        Assert.Equal(1.5f, hit.Point.Y, 2);

        plank.Transform.LocalScale = new Vector3(0.25f, 3, 0.25f);
        host.Step(3);
        // At a quarter of its width the plank reaches only to 0.5, so the ray that hit it a moment
        // ago must now miss.
        Assert.False(Physics.Raycast(new Vector3(1.5f, 5, 1.5f), -Vector3.UnitY, out _, 10f));
        Assert.True(Physics.Raycast(new Vector3(0.4f, 5, 0.4f), -Vector3.UnitY, out _, 10f));
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.5f, false)]
    public void A_growing_static_box_keeps_its_shape_object_under_a_fresh_id_unless_it_sits_off_its_origin(float offset, bool kept)
    {
        using var host = new HeadlessHost();
        var plank = new SceneObject("Plank");
        var collider = plank.AddComponent<BoxCollider>();
        collider.Size = new Vector3(4, 1, 4);
        collider.Center = new Vector3(offset, 0, 0);
        Box(new Vector3(10, 1, 0));
        host.Step(2);
        var first = collider.shapes.Single();
        // Compared with the id after each growth. The id has to rise even when the shape object
        // itself is kept.
        var lastId = first.ShapeId;
        for (int i = 1; i <= 5; i++)
        {
            plank.Transform.LocalScale = new Vector3(1, 1 + i / 10f, 1);
            host.Step(2);   // at least one physics step
            var now = collider.shapes.Single();
            // A centred box is resized in its own shape object, while one with its centre at 0.5
            // gets a different object at each change of size.
            Assert.Equal(kept, ReferenceEquals(first, now));
            // A fresh id each time, as a new shape gets: pairs with it sort as they would with a new one.
            Assert.True(now.ShapeId > lastId);
            lastId = now.ShapeId;
        }
        Assert.True(Physics.Raycast(new Vector3(offset, 5, 0), -Vector3.UnitY, out var hit, 10f));
        // After five rounds the height is 1 + 5/10 = 1.5, so the top is at 0.75 in both cases.
        Assert.Equal(0.75f, hit.Point.Y, 3);
    }

    [Theory]
    [InlineData("collider", false)]
    [InlineData("object", false)]
    [InlineData("collider", true)]
    [InlineData("object", true)]
    public void A_static_box_switched_on_again_or_for_the_first_time_stands_where_and_as_large_as_it_is_now_on_its_kept_body(string how, bool startsOff)
    {
        using var host = new HeadlessHost();
        var plank = new SceneObject("Plank");
        var collider = plank.AddComponent<BoxCollider>();
        collider.Size = new Vector3(4, 1, 4);
        // Two ways to the same state: disabling the collider alone or switching off its whole
        // object. Both must keep and bring back the shape and body alike.
        void Switch(bool on) { if (how == "collider") collider.Enabled = on; else plank.SetActive(on); }
        // Switched off before the first step, so the collider is taken up by the simulation while
        // off and must still have a shape and a body ready.
        if (startsOff) Switch(false);
        host.Step(2);
        if (!startsOff)
        {
            Assert.True(Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out _, 10f));
            Switch(false);
            host.Step(2);
        }
        Assert.False(Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out _, 10f));
        var world = Engine.Current.Physics.JitterWorld;
        // Read while the plank is off: the shape waits in parked and the body stays in the world's
        // count. A second body made on switching on would raise that count.
        var (shape, body, bodies) = (collider.parked, collider.staticBody, world.RigidBodies.Count);
        Assert.NotNull(shape);
        Assert.NotNull(body);

        // Moved and resized while off: it comes back at its new place and size, not the old one.
        plank.Transform.Position = new Vector3(0, 1, 0);
        plank.Transform.LocalScale = new Vector3(1, 2, 1);
        Switch(true);
        host.Step(2);
        Assert.True(Physics.Raycast(new Vector3(1.5f, 5, 1.5f), -Vector3.UnitY, out var hit, 10f));
        // The centre at 1 plus half of the doubled height gives 2. The ray at 1.5 also shows that
        // the full width of 4 is back.
        Assert.Equal(2f, hit.Point.Y, 3);
        Assert.Same(shape, collider.shapes.Single());
        Assert.Same(body, collider.staticBody);
        Assert.Equal(bodies, world.RigidBodies.Count);

        // Rays alone would not prove contact, so a box is dropped on the plank: it should rest at
        // 2 + 0.5 = 2.5.
        var box = Box(new Vector3(0, 3f, 0));
        host.StepSeconds(1f);
        Assert.InRange(box.Position.Y, 2.45f, 2.56f);

        // Switched off for good: the kept body leaves the world with the collider.
        Switch(false);
        host.Step(2);
        // Destroyed while off, so the body has to be removed although the collider has no active
        // shape at that moment.
        EngineObject.Destroy(plank);
        host.Step(2);
        Assert.Equal(bodies, world.RigidBodies.Count);   // the plank's body gone, the box's come
        Assert.False(body!.IsValid);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_copy_of_a_static_box_in_the_simulation_gets_a_body_of_its_own(bool switchedOff)
    {
        using var host = new HeadlessHost();
        var plank = new SceneObject("Plank");
        var collider = plank.AddComponent<BoxCollider>();
        collider.Size = new Vector3(4, 1, 4);
        host.Step(2);
        // In this case the copy is taken while the shape is parked and the body kept, the state in
        // which sharing them would be easiest to overlook.
        if (switchedOff) { plank.SetActive(false); host.Step(2); }
        var copy = Templates.Instantiate(plank);
        copy.Transform.Position = new Vector3(10, 0, 0);
        // The copy of a switched-off plank has to be switched on, and so has the plank; both are
        // needed for the comparison.
        copy.SetActive(true);
        plank.SetActive(true);
        host.Step(2);

        var twin = copy.GetComponent<BoxCollider>()!;
        // Sharing either object would tie the two together: moving or destroying the copy would
        // then act on the original.
        Assert.NotSame(collider.staticBody, twin.staticBody);
        Assert.NotSame(collider.shapes.Single(), twin.shapes.Single());
        // True only if the first thing under x is this very collider, so finding the other plank
        // there does not count.
        bool Hits(float x, Collider c) => Physics.Raycast(new Vector3(x, 5, 0), -Vector3.UnitY, out var hit, 10f) && hit.Collider == c;
        Assert.True(Hits(0, collider) && Hits(10, twin));
        // Each leaves alone: the original stays where it was.
        EngineObject.Destroy(copy);
        host.Step(2);
        Assert.True(Hits(0, collider));
        Assert.False(Physics.Raycast(new Vector3(10, 5, 0), -Vector3.UnitY, out _, 10f));
    }

    [Fact]
    public void A_new_world_holds_nothing_from_growing_its_lists_and_its_first_bodies_touch_and_join()
    {
        using var host = new HeadlessHost();
        var world = Engine.Current.Physics.JitterWorld;
        // A world made directly serves as the measure: the engine's own must start with the same
        // number of bodies and islands and with arrays of the same length.
        using var plain = new Jitter2.World();
        Assert.Equal(
            (plain.RigidBodies.Count, plain.Islands.Count, plain.RawData.Contacts.Length, plain.RawData.Constraints.Length, plain.RawData.SmallConstraints.Length),
            (world.RigidBodies.Count, world.Islands.Count, world.RawData.Contacts.Length, world.RawData.Constraints.Length, world.RawData.SmallConstraints.Length));
        // Runs from 1005 down to −995, so a body left over near the axis, even far above or below
        // the scene, would be found.
        Assert.False(Physics.Raycast(new Vector3(0, 1005, 0), -Vector3.UnitY, out _, 2000f));

        Ground();
        var box = Box(new Vector3(0, 1, 0));
        var hung = Box(new Vector3(3, 2, 0));
        // Without a working joint this box would drop from 2 to the ground at 0.5, so it tests
        // constraints as the other box tests contacts.
        hung.AddComponent<FixedJoint>();
        host.StepSeconds(1f);
        Assert.InRange(box.Position.Y, 0.45f, 0.56f);
        Assert.InRange(hung.Position.Y, 1.95f, 2.05f);
    }

    [Theory]
    [InlineData("sphere")]
    [InlineData("box")]
    public void A_collider_moving_within_its_body_keeps_its_shape_under_a_fresh_id_and_is_found_where_it_is_now(string kind)
    {
        using var host = new HeadlessHost();
        Physics.Gravity = Vector3.Zero;
        var body = Box(new Vector3(0, 0, 0), kinematic: true);
        var child = new SceneObject("Child", body.Transform);
        Collider collider = kind == "sphere" ? child.AddComponent<SphereCollider>() : child.AddComponent<BoxCollider>();
        // Set before the first step, so the shape recorded below already stands off the body's
        // centre.
        child.Transform.LocalPosition = new Vector3(3, 0, 0);
        host.Step(2);
        var first = collider.shapes.Single();
        var lastId = first.ShapeId;
        for (int i = 1; i <= 5; i++)
        {
            // Along X and turning about Z: the child's top stays 0.5 above its centre either way.
            child.Transform.LocalPosition = new Vector3(3 + i, 0, 0);
            // Quarter turns about Z map the unit box onto itself, so the ray finds its top at 0.5
            // at each turn.
            child.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, i * MathF.PI / 2);
            host.Step(2);
            Assert.Same(first, collider.shapes.Single());
            Assert.True(first.ShapeId > lastId);
            lastId = first.ShapeId;
            Assert.True(Physics.Raycast(new Vector3(3 + i, 5, 0), -Vector3.UnitY, out var hit, 10f), $"step {i}");
            Assert.Same(collider, hit.Collider);
            Assert.Equal(0.5f, hit.Point.Y, 3);
            // The shape reaches only 0.5 to each side, so its place one unit back must be free; an
            // outdated entry in the world's search tree would show here.
            Assert.False(Physics.Raycast(new Vector3(3 + i - 1, 5, 0), -Vector3.UnitY, out _, 10f));
        }

        // Back on the body's own centre and axes it needs no wrapper: a bare shape, as a new collider there gets.
        child.Transform.LocalPosition = Vector3.Zero;
        child.Transform.LocalRotation = Quaternion.Identity;
        host.Step(2);
        Assert.IsNotType<Jitter2.Collision.Shapes.TransformedShape>(collider.shapes.Single());
    }

    [Fact]
    public void Kinematic_mover_pushes_a_dynamic_box_out_of_its_way()
    {
        using var host = new HeadlessHost();
        Ground();
        var box = Box(new Vector3(0, 0.5f, 0), "Crate");
        var pusher = Box(new Vector3(-3f, 0.5f, 0), "Pusher", kinematic: true);
        // Three times as wide across the path, so the box cannot slip round the pusher's side.
        pusher.Transform.LocalScale = new Vector3(1, 1, 3);
        pusher.AddComponent<Slider>().Step = new Vector3(0.04f, 0, 0);   // 2 m/s
        host.StepSeconds(3f);

        // Three seconds at 2 m/s take it from −3 to about 3: the box must not hold up a kinematic
        // body.
        Assert.True(pusher.Position.X > 2.5f);
        // Two half sizes make 1 between the centres when the faces touch. A gap of at least 0.9
        // ahead means the box was pushed, not passed through.
        Assert.True(box.Position.X > pusher.Position.X + 0.9f, $"box at {box.Position.X}, pusher at {pusher.Position.X}");
    }

    [Fact]
    public void Freeze_flags_hold_and_survive_the_body_leaving_and_rejoining_the_simulation()
    {
        using var host = new HeadlessHost();
        Physics.Gravity = Vector3.Zero;
        var rb = Box(new Vector3(0, 5, 0));
        rb.Constraints = RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezeRotation;
        host.Step(2);
        // Takes the body out of the simulation and later puts it back, so the flags have to be
        // applied again on its return.
        rb.SceneObject.SetActive(false);
        host.Step(2);
        rb.SceneObject.SetActive(true);
        host.Step(2);

        Assert.Equal(RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezeRotation, rb.Constraints);
        // VelocityChange leaves mass out, so Z gets 5 m/s and covers about 2.5 units in half a
        // second. The equal push along X must have no effect.
        rb.AddForce(new Vector3(5, 0, 5), ForceMode.VelocityChange);
        rb.AddTorque(new Vector3(3, 3, 3), ForceMode.VelocityChange);
        host.StepSeconds(0.5f);
        Assert.Equal(0f, rb.Position.X, 4);
        Assert.True(rb.Position.Z > 1f);
        Assert.True(Mathx.Angle(Quaternion.Identity, rb.Rotation) < 0.01f);
    }

    public enum HierarchyChange { BodyAddedToParent, ColliderMovedUnderBody, GrandparentMovedUnderBody }

    /// <summary>
    /// A static collider that comes to sit under a body after the simulation has seen it joins that body, so
    /// the body lands on it instead of falling through the ground. The sync remembers owners between steps,
    /// and each of these changes has to make it look again.
    /// </summary>
    [Theory]
    [InlineData(HierarchyChange.BodyAddedToParent)]
    [InlineData(HierarchyChange.ColliderMovedUnderBody)]
    [InlineData(HierarchyChange.GrandparentMovedUnderBody)]
    public void A_collider_joins_the_body_it_comes_to_sit_under(HierarchyChange change)
    {
        using var host = new HeadlessHost();
        Ground();
        var holder = new SceneObject("Holder");
        holder.Transform.Position = new Vector3(0, 3, 0);
        var grand = new SceneObject("Grand");
        grand.Transform.Position = new Vector3(0, 3, 0);
        // The part sits either under the holder, which has no body yet, or under Grand, a separate
        // tree that has nothing to do with the holder's body.
        var part = new SceneObject("Part", change == HierarchyChange.BodyAddedToParent ? holder.Transform : grand.Transform);
        part.AddComponent<BoxCollider>().Size = Vector3.One;
        // Without gravity the holder waits at 3 while the part is still static; otherwise it would
        // have fallen before the change.
        if (change != HierarchyChange.BodyAddedToParent) holder.AddComponent<Rigidbody>().UseGravity = false;
        host.StepSeconds(0.2f);
        // The collider must first have been taken up as a static one, with no simulated body
        // behind it, or the change would prove nothing.
        Assert.Null(part.GetComponent<BoxCollider>()!.AttachedRigidbody?.body);

        Rigidbody body;
        switch (change)
        {
            case HierarchyChange.BodyAddedToParent:
                body = holder.AddComponent<Rigidbody>();
                break;
            case HierarchyChange.ColliderMovedUnderBody:
                part.Transform.SetParent(holder.Transform);
                body = holder.GetComponent<Rigidbody>()!;
                break;
            default:
                // Neither the part nor its own parent link is touched, only the link one level up,
                // so watching the direct parent would not be enough.
                grand.Transform.SetParent(holder.Transform);
                body = holder.GetComponent<Rigidbody>()!;
                break;
        }
        body.UseGravity = true;
        host.StepSeconds(2.5f);
        var bounds = part.GetComponent<BoxCollider>()!.Bounds;
        // Bounds are checked along with the transform, so both the collider and the scene object
        // must have come down with the body. A unit box on the ground has its centre at 0.5.
        Assert.InRange(bounds.Center.Y, 0.4f, 0.6f);
        Assert.InRange(part.Transform.Position.Y, 0.4f, 0.6f);
    }

    [Fact]
    public void A_collider_whose_body_is_destroyed_stays_where_it_was_as_a_static_one()
    {
        using var host = new HeadlessHost();
        var holder = new SceneObject("Holder");
        holder.Transform.Position = new Vector3(0, 3, 0);
        var part = new SceneObject("Part", holder.Transform);
        part.AddComponent<BoxCollider>().Size = Vector3.One;
        var body = holder.AddComponent<Rigidbody>();
        host.StepSeconds(0.1f);
        EngineObject.Destroy(body);
        host.Step();
        // Read once the body is gone: it fell for a moment first, so the height is no longer
        // exactly 3 and the later checks are made against this value.
        var y = part.Transform.Position.Y;
        var ball = Ball(new Vector3(0, 6, 0), radius: 0.25f);
        host.StepSeconds(2f);
        // Two more seconds with gravity on and a ball landing on it must not move the part.
        Assert.Equal(y, part.Transform.Position.Y, 4);
        Assert.InRange(ball.Position.Y, y + 0.7f, y + 0.8f);   // resting on the box: half its size plus the ball's radius
    }
}
