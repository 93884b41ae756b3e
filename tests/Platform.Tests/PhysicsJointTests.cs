/*
 * Holds boxes with fixed, hinge and configurable joints, steps a headless host and checks where
 * the boxes end up and how fast they turn. A test makes its host first, then the bodies and
 * joints; joint settings are written between steps, and the checks after the next steps show
 * whether the running simulation took them up. Where only the joint and a torque should act,
 * gravity is set to zero before the first step. Pusher supplies the steady load by adding its
 * torque in FixedUpdate, and TwistAbout turns a rotation into signed degrees that can be held
 * against a limit.
 */
using System.Numerics;
using static Trilane.Platform.Tests.PhysicsTestKit;

namespace Trilane.Platform.Tests;

/// <summary>Joints built on Jitter2 constraints: connecting at run time, motors, limits, breaking.</summary>
public class PhysicsJointTests
{
    /// <summary>Signed twist of a rotation about an axis, in degrees.</summary>
    private static float TwistAbout(Quaternion q, Vector3 axis) =>
        2f * MathF.Atan2(Vector3.Dot(new Vector3(q.X, q.Y, q.Z), axis), q.W) * Mathx.Rad2Deg;

    [Fact]
    public void Fixed_joint_connects_and_disconnects_at_run_time_and_lets_go_when_destroyed()
    {
        using var host = new HeadlessHost();
        var hanging = Box(new Vector3(0, 5, 0), "Hanging");
        var joint = hanging.AddComponent<FixedJoint>();
        host.StepSeconds(1f);
        Assert.InRange(hanging.Position.Y, 4.95f, 5.05f);   // held by the world

        // Kinematic, so the hanging box cannot drag it down, and 1.5 away along Z, so the two unit
        // boxes do not touch and only the joint can pass on the movement.
        var carrier = Box(new Vector3(0, 5, 1.5f), "Carrier", kinematic: true);
        joint.ConnectedBody = carrier;
        // Steps before the carrier moves, so the joint takes up its new partner while both boxes
        // still share X = 0; the X comparison below relies on that starting offset.
        host.Step(3);
        // Sixty moves of 0.05 take the carrier 3 units along X. A joint still tied to the world
        // would leave the box near 0, far outside the 0.2 allowed.
        for (int i = 0; i < 60; i++) { carrier.Transform.Position += new Vector3(0.05f, 0, 0); host.Step(); }
        Assert.InRange(hanging.Position.X, carrier.Position.X - 0.2f, carrier.Position.X + 0.2f);
        Assert.InRange(hanging.Position.Y, 4.9f, 5.1f);

        joint.ConnectedBody = null;              // back to the world, where it is now
        // Read before the next step, so this is the pose the joint has to keep. The carrier then
        // travels another 1.5 units, which would show at once against the 0.1 allowed.
        var heldAt = hanging.Position;
        for (int i = 0; i < 30; i++) { carrier.Transform.Position += new Vector3(0.05f, 0, 0); host.Step(); }
        Assert.True(Vector3.Distance(heldAt, hanging.Position) < 0.1f, $"held at {heldAt}, now {hanging.Position}");

        EngineObject.Destroy(joint);
        // Half a second of free fall is about 0.5 × 10 × 0.5² = 1.25 units, from 5 to roughly
        // 3.75, so the bound of 4 is met only if the box is let go promptly.
        host.StepSeconds(0.5f);
        Assert.True(hanging.Position.Y < 4f);
        Assert.False(joint.IsConnected);
    }

    [Theory]
    [InlineData("destroy connected body")]
    [InlineData("break")]
    public void Losing_the_connected_body_or_breaking_removes_the_joint_cleanly(string how)
    {
        using var host = new HeadlessHost();
        using var cap = Log.Capture();
        var holder = Box(new Vector3(0, 6, 0), "Holder", kinematic: true);
        var hanging = Box(new Vector3(0, 4.5f, 0), "Hanging");
        var joint = hanging.AddComponent<ConfigurableJoint>();
        // The box's centre at 4.5 plus 1.5 puts the anchor at 6, the holder's own position, so the
        // joint starts with no gap to close and the box should hang still.
        joint.Anchor = new Vector3(0, 1.5f, 0);
        joint.ConnectedBody = holder;
        host.StepSeconds(0.5f);
        Assert.True(joint.IsConnected);
        Assert.InRange(hanging.Position.Y, 4.4f, 4.6f);

        if (how == "break") joint.BreakForce = 1f;      // gravity alone pulls ~10 N
        else EngineObject.Destroy(holder.SceneObject);
        host.StepSeconds(0.5f);

        Assert.False(joint.IsConnected);
        Assert.True(hanging.Position.Y < 4f, "falls once free");
        // Breaking has to destroy the joint component itself; after the loss of the holder only
        // the disconnection is checked.
        if (how == "break") Assert.True(joint.IsDestroyed);
        // The capture has been open since before the bodies were made, so an error logged while
        // the joint is taken out fails the test even if the box falls as it should.
        Assert.DoesNotContain(cap.Entries, e => e.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData(180f)]
    [InlineData(-90f)]
    public void Hinge_motor_brings_the_body_to_its_target_speed(float target)
    {
        using var host = new HeadlessHost();
        Physics.Gravity = Vector3.Zero;
        var wheel = Box(new Vector3(0, 1, 0), "Wheel");
        // With no drag and no gravity nothing works against the motor, so the wheel can settle at
        // the target speed itself.
        wheel.AngularDrag = 0f;
        var hinge = wheel.AddComponent<HingeJoint>();
        hinge.Axis = Vector3.UnitX;
        hinge.Motor = new JointMotor(target, Force: 50f);
        hinge.UseMotor = true;
        host.StepSeconds(1.5f);

        // The margin uses the absolute value so the lower bound stays below the upper for a
        // negative target: −90 gives −94.5 to −85.5, and 180 gives 171 to 189.
        Assert.InRange(hinge.Velocity, target - MathF.Abs(target) * 0.05f, target + MathF.Abs(target) * 0.05f);
        // The body reports radians per second and the hinge degrees, hence the conversion;
        // comparing both catches a hinge that reports a speed its body does not have.
        Assert.InRange(wheel.AngularVelocity.X * Mathx.Rad2Deg, target - MathF.Abs(target) * 0.05f, target + MathF.Abs(target) * 0.05f);
        Assert.InRange(wheel.Position.Y, 0.99f, 1.01f);

        hinge.UseMotor = false;
        // A wheel without drag would go on spinning after the motor stops, so drag is added to
        // make the switch-off visible as a loss of speed.
        wheel.AngularDrag = 5f;
        host.StepSeconds(1.5f);
        Assert.InRange(MathF.Abs(hinge.Velocity), 0f, MathF.Abs(target) * 0.2f);
    }

    [Theory]
    [InlineData(+1f, 30f, 46f)]     // pushed towards the high limit of 40°
    [InlineData(-1f, -26f, -14f)]   // pushed towards the low limit of −20°
    public void Configurable_joint_angular_x_limits_hold_against_a_torque(float sign, float min, float max)
    {
        using var host = new HeadlessHost();
        Physics.Gravity = Vector3.Zero;
        var arm = Box(new Vector3(0, 1, 0), "Arm");
        var joint = arm.AddComponent<ConfigurableJoint>();
        joint.Axis = Vector3.UnitY;
        joint.AngularXMotion = ConfigurableJointMotion.Limited;
        joint.LowAngularXLimit = -20f;
        joint.HighAngularXLimit = 40f;
        // Read back before any step, so the properties themselves must return the degrees and
        // signs that were written.
        Assert.Equal(-20f, joint.LowAngularXLimit);
        Assert.Equal(40f, joint.HighAngularXLimit);
        var push = arm.AddComponent<Pusher>();
        push.Torque = new Vector3(0, 2f * sign, 0);
        host.StepSeconds(1.5f);

        // A turn of 40° about Y has Y = sin 20° and W = cos 20°; TwistAbout takes the 20° from
        // them and doubles it. The sign survives, so the low limit shows as about −20.
        Assert.InRange(TwistAbout(arm.Rotation, Vector3.UnitY), min, max);
        Assert.InRange(arm.Position.Y, 0.99f, 1.01f);

        joint.HighAngularXLimit = 10f;   // limits may change while held
        joint.LowAngularXLimit = -10f;
        host.StepSeconds(1f);
        // The torque still pushes the same way, so the arm must come back from about 40 to 10, or
        // from −20 to −10. The absolute value lets one range serve both cases.
        Assert.InRange(MathF.Abs(TwistAbout(arm.Rotation, Vector3.UnitY)), 5f, 15f);
    }

    [Fact]
    public void Configurable_joint_drive_turns_the_body_towards_its_target_rotation()
    {
        using var host = new HeadlessHost();
        Physics.Gravity = Vector3.Zero;
        var arm = Box(new Vector3(0, 1, 0), "Arm");
        var joint = arm.AddComponent<ConfigurableJoint>();
        joint.AngularDrive = new JointDrive(PositionSpring: 200f, PositionDamper: 20f, MaximumForce: 100f);
        joint.TargetRotation = Mathx.Euler(0, 60, 0);
        host.StepSeconds(3f);
        // The angle between the two rotations also catches a turn the wrong way: ending at −60°
        // would be 120° off.
        Assert.True(Mathx.Angle(arm.Rotation, Mathx.Euler(0, 60, 0)) < 5f, $"rotation {arm.Transform.EulerAngles}");
    }

    [Fact]
    public void Hinge_limits_narrowed_and_lifted_while_held_take_effect()
    {
        using var host = new HeadlessHost();
        Physics.Gravity = Vector3.Zero;
        var door = Box(new Vector3(0, 1, 0), "Door");
        var hinge = door.AddComponent<HingeJoint>();
        hinge.Axis = Vector3.UnitY;
        hinge.Limits = new JointLimits(-30f, 30f);
        hinge.UseLimits = true;
        door.AddComponent<Pusher>().Torque = new Vector3(0, 2f, 0);
        host.StepSeconds(1f);
        Assert.InRange(hinge.Angle, 25f, 35f);

        // The door stands near 30 when the range shrinks to 10, so the joint must bring it back
        // against the torque, not merely stop it from going further.
        hinge.Limits = new JointLimits(-10f, 10f);
        host.StepSeconds(1f);
        Assert.InRange(hinge.Angle, 5f, 15f);

        hinge.UseLimits = false;
        host.StepSeconds(1f);
        // Beyond both earlier ranges, so neither the first nor the second pair of limits can still
        // be holding the door.
        Assert.True(MathF.Abs(hinge.Angle) > 40f, $"angle {hinge.Angle}");
    }

    [Fact]
    public void Configurable_joint_drive_weakened_at_run_time_no_longer_holds_against_a_torque()
    {
        using var host = new HeadlessHost();
        Physics.Gravity = Vector3.Zero;
        var arm = Box(new Vector3(0, 1, 0), "Arm");
        var joint = arm.AddComponent<ConfigurableJoint>();
        joint.AngularDrive = new JointDrive(PositionSpring: 400f, PositionDamper: 20f, MaximumForce: 100f);
        arm.AddComponent<Pusher>().Torque = new Vector3(0, 1f, 0);
        host.StepSeconds(1f);
        Assert.True(Mathx.Angle(arm.Rotation, Quaternion.Identity) < 5f, $"held: {arm.Transform.EulerAngles}");

        // Only the force ceiling changes. At 100 the drive can balance the torque of 1; at 0.05 it
        // cannot, however stiff the spring, so the arm turns away.
        joint.AngularDrive = new JointDrive(PositionSpring: 400f, PositionDamper: 20f, MaximumForce: 0.05f);
        host.StepSeconds(1f);
        Assert.True(Mathx.Angle(arm.Rotation, Quaternion.Identity) > 30f, $"let go: {arm.Transform.EulerAngles}");
    }

    /// <summary>
    /// Adds its torque anew at each physics step, which makes a lasting load out of single
    /// AddTorque calls. It needs a Rigidbody on the same object and throws a null reference without
    /// one.
    /// </summary>
    private sealed class Pusher : Behaviour
    {
        public Vector3 Torque;
        protected internal override void FixedUpdate() => GetComponent<Rigidbody>()!.AddTorque(Torque);
    }
}
