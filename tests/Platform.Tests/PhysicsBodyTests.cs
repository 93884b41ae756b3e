/*
 * Drives rigid bodies through a HeadlessHost and checks how they answer to pushes, drag, bad
 * input, sleep, collider changes and copying. Ground, Box and Ball from PhysicsTestKit build the
 * scene, so each test must make its host first. Changes to a body show up once a physics step has
 * run, which is why tests step at least two frames between acting and asserting: one frame of 1/60
 * s is shorter than a 0.02 s physics step. Positions are mostly compared as ranges, since resting
 * contacts settle only approximately.
 */
using System.Numerics;
using static Trilane.Platform.Tests.PhysicsTestKit;

namespace Trilane.Platform.Tests;

/// <summary>Rigidbody settings: forces, sleep, shapes changing at run time, compounds, determinism.</summary>
public class PhysicsBodyTests
{
    [Theory]
    [InlineData(ForceMode.Force, 0.1f)]            // 10 N / 2 kg over 0.02 s
    [InlineData(ForceMode.Acceleration, 0.2f)]     // 10 m/s² over 0.02 s
    [InlineData(ForceMode.Impulse, 5f)]            // 10 N·s / 2 kg
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void AddForce_modes_change_velocity_by_the_expected_amount(ForceMode mode, float expected)
    {
        using var host = new HeadlessHost();
        Physics.Gravity = Vector3.Zero;
        var rb = Box(new Vector3(0, 5, 0));
        rb.Mass = 2f;
        host.Step(2);   // one physics step so the body exists
        // Force and Acceleration are scaled by the step's 0.02 s, Impulse and VelocityChange are
        // not; mass divides only Force and Impulse. With mass 2 the four modes therefore give four
        // different results.
        rb.AddForce(new Vector3(10, 0, 0), mode);
        host.Step(2);   // the next step applies it
        Assert.Equal(expected, rb.Velocity.X, 3);
    }

    [Fact]
    public void A_copy_of_a_body_in_the_simulation_gets_a_body_of_its_own_and_falls_on_its_own()
    {
        using var host = new HeadlessHost();
        Ground();
        var box = Box(new Vector3(0, 0.5f, 0));
        // The original must already be simulated when it is copied, as the test is about copying a
        // component that holds a live body.
        host.StepSeconds(0.5f);
        var copy = Templates.Instantiate(box.SceneObject, new Vector3(4, 3, 0), Quaternion.Identity).GetComponent<Rigidbody>()!;
        host.StepSeconds(1.5f);
        // Sharing one simulation body would tie the two objects together; the position checks
        // below show the same from outside.
        Assert.NotSame(box.body, copy.body);
        // Falling 2.5 m takes about 0.7 s, so after 1.5 s the copy has come to rest at half its
        // height.
        Assert.InRange(copy.Position.Y, 0.45f, 0.56f);
        Assert.InRange(copy.Position.X, 3.9f, 4.1f);
        Assert.InRange(box.Position.X, -0.1f, 0.1f);
        Assert.InRange(box.Position.Y, 0.45f, 0.56f);
    }

    [Fact]
    public void Drag_set_while_moving_slows_the_body_each_step_and_lifted_lets_it_coast()
    {
        using var host = new HeadlessHost();
        Physics.Gravity = Vector3.Zero;
        var rb = Ball(Vector3.Zero);
        rb.Drag = 0f;
        rb.Velocity = new Vector3(10, 0, 0);
        host.StepSeconds(0.5f);
        Assert.Equal(10f, rb.Velocity.X, 2);

        rb.Drag = 2f;                      // each 0.02 s step divides the speed by 1.04
        host.StepSeconds(1f);
        // One second holds about 50 steps, giving 10 / 1.04⁵⁰ ≈ 1.4; the range allows two steps
        // more or fewer.
        Assert.InRange(rb.Velocity.X, 10f * MathF.Pow(1f / 1.04f, 52f), 10f * MathF.Pow(1f / 1.04f, 48f));

        var coasting = rb.Velocity.X;
        rb.Drag = 0f;
        host.StepSeconds(0.5f);
        Assert.Equal(coasting, rb.Velocity.X, 2);
    }

    [Fact]
    public void A_bad_mass_or_a_non_finite_push_throws_and_the_body_keeps_its_state()
    {
        using var host = new HeadlessHost();
        var rb = Box(Vector3.Zero);
        rb.Mass = 3f;
        // NaN and infinity need their own cases: NaN fails every comparison, so a plain "mass <=
        // 0" test would let it through, and infinity is greater than zero.
        foreach (var bad in new[] { -1f, 0f, float.NaN, float.PositiveInfinity })
            Assert.Contains("mass must be positive", Assert.Throws<ArgumentOutOfRangeException>(() => rb.Mass = bad).Message);
        Assert.Equal(3f, rb.Mass);
        var nan = new Vector3(float.NaN, 0f, 0f);
        // ParamName carries the name of the method called, not of its argument, so the message
        // tells which call was wrong.
        Assert.Equal("AddForce", Assert.Throws<ArgumentException>(() => rb.AddForce(nan)).ParamName);
        Assert.Equal("AddTorque", Assert.Throws<ArgumentException>(() => rb.AddTorque(nan)).ParamName);
        // The force is valid here and only the point is NaN, so both arguments have to be checked.
        Assert.Equal("AddForceAtPosition", Assert.Throws<ArgumentException>(() => rb.AddForceAtPosition(Vector3.UnitX, nan)).ParamName);
        // Stepping afterwards shows that no part of the refused pushes reached the simulation.
        host.Step(3);
        Assert.True(float.IsFinite(rb.Position.X) && rb.Velocity.X == 0f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Non_finite_transform_is_refused_and_the_body_keeps_its_pose(bool kinematic)
    {
        using var host = new HeadlessHost();
        using var cap = Log.Capture();
        Physics.Gravity = Vector3.Zero;
        var rb = Box(new Vector3(1, 2, 3), kinematic: kinematic);
        host.Step(2);
        // The assignment itself does not throw; the bad pose is refused during the following
        // steps, which log an error and put the transform back.
        rb.Transform.Position = new Vector3(float.NaN, 0, 0);
        host.Step(3);
        Assert.Equal(new Vector3(1, 2, 3), rb.Position);
        Assert.Equal(new Vector3(1, 2, 3), rb.Transform.Position);
        Assert.Contains(cap.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("non-finite"));
    }

    [Fact]
    public void Resting_body_falls_asleep_and_wakes_on_request()
    {
        using var host = new HeadlessHost();
        Ground();
        var rb = Box(new Vector3(0, 0.5f, 0));
        // Allows up to 300 frames, about 5 s, and fails if the body is still awake by then.
        Assert.True(host.StepUntil(() => rb.IsSleeping, 300));
        rb.WakeUp();
        host.Step(2);
        Assert.False(rb.IsSleeping);
        rb.Sleep();
        host.Step(2);
        Assert.True(rb.IsSleeping);
    }

    [Fact]
    public void Box_collider_resized_at_run_time_lifts_its_body()
    {
        using var host = new HeadlessHost();
        Ground();
        var rb = Box(new Vector3(0, 0.5f, 0));
        host.StepSeconds(0.5f);
        var box = rb.GetComponent<BoxCollider>()!;
        box.Size = new Vector3(2, 2, 2);
        // Raising the centre by 0.5 offsets the extra half height: the bottom stays at 0.5 − 1 =
        // −0.5 from the body's origin.
        box.Center = new Vector3(0, 0.5f, 0);
        host.StepSeconds(1.5f);
        Assert.InRange(rb.Position.Y, 0.45f, 0.55f);    // bottom of a 2 m box raised by 0.5 sits at y = 0
        // The body rests near 0.5 with the old box as well as the new, so the height of the bounds
        // is what proves the new size.
        Assert.InRange(box.Bounds.Size.Y, 1.9f, 2.3f);
    }

    [Fact]
    public void Child_colliders_form_one_compound_body()
    {
        using var host = new HeadlessHost();
        Ground();
        var root = new SceneObject("Dumbbell");
        root.Transform.Position = new Vector3(0, 3, 0);
        // The root has a body but no collider; its shape comes entirely from the two children.
        var rb = root.AddComponent<Rigidbody>();
        foreach (var x in new[] { -1f, 1f })
        {
            var end = new SceneObject("End", root.Transform);
            end.Transform.LocalPosition = new Vector3(x, 0, 0);
            end.AddComponent<SphereCollider>().Radius = 0.5f;
            // Holds as soon as the collider is added, before any physics step.
            Assert.Equal(rb, end.GetComponent<Collider>()!.AttachedRigidbody);
        }
        host.StepSeconds(2.5f);
        Assert.InRange(rb.Position.Y, 0.45f, 0.55f);     // both ends resting, the gap between them unsupported
        Assert.InRange(MathF.Abs(rb.Position.X), 0f, 0.1f);
        // A nearly level pose shows that both spheres carry the body; with one missing it would
        // tip over.
        Assert.True(Mathx.Angle(Quaternion.Identity, rb.Rotation) < 3f);
    }

    /// <summary>
    /// Drops eight boxes and balls, staggered and turned so that they collide on the way down, and
    /// returns four numbers for each, 32 in all. Plain floats can still be compared after the host
    /// is disposed.
    /// </summary>
    private static float[] Tumble()
    {
        using var host = new HeadlessHost();
        Ground();
        var bodies = new List<Rigidbody>();
        for (int i = 0; i < 8; i++)
        {
            var b = i % 2 == 0 ? Box(new Vector3(i * 0.3f, 1 + i * 1.1f, 0)) : Ball(new Vector3(i * 0.2f, 1 + i * 1.1f, 0.3f));
            b.Rotation = Mathx.Euler(i * 17, i * 31, 0);
            bodies.Add(b);
        }
        host.StepSeconds(2f);
        return bodies.SelectMany(b => new[] { b.Position.X, b.Position.Y, b.Position.Z, b.Rotation.W }).ToArray();
    }

    [Fact]
    public void Same_scene_and_inputs_give_the_same_result()
    {
        // Exact equality is meant: state left over from the first run, or contacts solved in
        // another order, would show in the last digits.
        Assert.Equal(Tumble(), Tumble());
    }
}
