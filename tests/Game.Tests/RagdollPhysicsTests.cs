/*
 * Follows the ragdoll's bodies frame by frame through situations that can make a physics rig
 * unstable: hanging from a moving hook, a minute of running and standing, switching between
 * kinematic and active mode, and carrying a load on the head. The tests move hooks or set controls
 * between host steps and keep the highest body speed or check distances on the way, because a
 * short burst would be gone by the end. Unless a length is given, a host step is one frame of 1/60
 * s.
 */
using System.Numerics;
using Trilane.Platform;
using static Trilane.Game.Tests.RagdollTestKit;

namespace Trilane.Game.Tests;

/// <summary>The ragdoll's bodies over time: hanging limp, a long run, kinematic mode, a worn ride.</summary>
public class RagdollPhysicsTests
{
    [Fact]
    public void A_limp_ragdoll_hangs_from_a_moving_hook_without_exploding_then_falls_and_gets_up()
    {
        using var host = new HeadlessHost();
        using var cap = Log.Capture();
        var rig = Runner();
        var r = rig.Ragdoll;
        host.StepSeconds(0.5f);
        // The top of the head in world space. The hook starts exactly here and the joint's anchor
        // is the same point in head space, so the joint begins without any stretch to correct.
        var top = r.HeadBody.Transform.TransformPoint(new Vector3(0, HumanoidLayout.HeadRadius, 0));
        var hook = new SceneObject("Hook");
        hook.Transform.Position = top;
        hook.AddComponent<SphereCollider>().Radius = 0.05f;
        hook.Layer = Layers.IgnoreRaycast;
        // Kinematic, so the hook goes where the loop puts it and the weight of the ragdoll cannot
        // drag it down.
        hook.AddComponent<Rigidbody>().IsKinematic = true;
        var grip = r.HeadBody.SceneObject.AddComponent<ConfigurableJoint>();
        grip.Anchor = new Vector3(0, HumanoidLayout.HeadRadius, 0);
        grip.ConnectedBody = hook.GetComponent<Rigidbody>();
        r.SetState(PuppetState.Dead);

        float maxSpeed = 0f;
        for (int f = 0; f < 300; f++)
        {
            var t = f / 60f;
            // Lifts 1.2 m during the first second, then moves forward at 0.8 m/s. Over the 300
            // frames, 5 s, that is about 3.2 m forward.
            hook.Transform.Position = top + new Vector3(0, MathF.Min(1f, t) * 1.2f, MathF.Max(0f, t - 1f) * 0.8f);
            host.Step();
            maxSpeed = MathF.Max(maxSpeed, MaxBodySpeed(rig));
            var headTop = r.HeadBody.Transform.TransformPoint(new Vector3(0, HumanoidLayout.HeadRadius, 0));
            // Checked each frame, so a joint that stretches and recovers still fails.
            Assert.True(Vector3.Distance(headTop, hook.Transform.Position) < 0.2f, $"frame {f}: head {headTop} left the hook {hook.Transform.Position}");
        }
        Assert.True(maxSpeed < 12f, $"bodies reached {maxSpeed} m/s");
        Assert.True(r.HipBody.Position.Y > 0.9f && r.HipBody.Position.Y < r.HeadBody.Position.Y, "hangs under the head, off the floor");
        Assert.Equal(PuppetState.Dead, r.State);

        EngineObject.Destroy(grip);
        // A dead ragdoll does not get up by itself, so it has to be made alive after the grip is
        // gone for the wait below to succeed.
        r.SetAlive();
        host.StepSeconds(1f);
        Assert.True(r.HipBody.Position.Y < 0.5f, "fell");
        // StepUntil gives up after 400 frames, about 6.7 s, and the assertion then fails.
        Assert.True(host.StepUntil(() => r.State == PuppetState.Puppet, 400), "gets up");
        Assert.DoesNotContain(cap.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void A_body_carried_over_a_gap_keeps_its_controller_under_it_even_when_the_finger_says_run()
    {
        using var host = new HeadlessHost();
        // A short floor: the hook carries the runner past its end, over nothing.
        var g = new SceneObject("Floor");
        g.Transform.Position = new Vector3(0, -0.5f, 0);
        // Six metres long and centred on the origin, so the floor ends at z = 3.
        g.AddComponent<BoxCollider>().Size = new Vector3(6, 1, 6);
        var rig = Runner(ground: false);
        var r = rig.Ragdoll;
        host.StepSeconds(0.5f);
        var top = r.HeadBody.Transform.TransformPoint(new Vector3(0, HumanoidLayout.HeadRadius, 0));
        var hook = new SceneObject("Hook");
        hook.Transform.Position = top;
        hook.Layer = Layers.IgnoreRaycast;
        hook.AddComponent<Rigidbody>().IsKinematic = true;
        var grip = r.HeadBody.SceneObject.AddComponent<ConfigurableJoint>();
        grip.Anchor = new Vector3(0, HumanoidLayout.HeadRadius, 0);
        grip.ConnectedBody = hook.GetComponent<Rigidbody>();
        r.SetState(PuppetState.Dead);

        for (int f = 0; f < 240; f++)
        {
            Run(rig);   // a held finger must not run the capsule away from a held body
            // Moves 6 m in 240 frames, so the hook passes the floor's end around frame 120 and
            // spends the last two seconds over nothing.
            hook.Transform.Position = top + new Vector3(0, 1f, f / 240f * 6f);
            host.Step();
        }
        var hips = r.HipBody.Position;
        var capsule = rig.Controller.Transform.Position;
        Assert.True(new Vector2(hips.X - capsule.X, hips.Z - capsule.Z).Length() < 0.5f, $"capsule {capsule} left the hips {hips}");
        // The first check is horizontal only. This one catches a capsule that dropped once the
        // floor ended, since free fall over that time would take it far more than 1.5 m below the
        // hips.
        Assert.True(capsule.Y > hips.Y - 1.5f, $"capsule {capsule} fell away under the hips {hips}");
    }

    [Fact]
    public void A_sixty_second_run_stays_finite_and_stands_still_without_jitter()
    {
        using var host = new HeadlessHost();
        var rig = Runner();
        float standingMax = 0f;
        // 3600 frames are 60 s: one second standing, running from frame 60 to 1800, then standing
        // again.
        for (int f = 0; f < 3600; f++)
        {
            if (f == 60) Run(rig);
            if (f == 1800) rig.Controller.Control.move = Vector3.Zero;
            // The look point sways 5 m to each side at 20 m ahead, about 14 degrees, so the runner
            // keeps steering instead of running dead straight.
            if (f >= 60 && f < 1800) rig.Controller.Control.lookPos = rig.Position + new Vector3(MathF.Sin(f * 0.01f) * 5f, 0, 20);
            host.Step();
            var speed = MaxBodySpeed(rig);
            // Measuring starts 10 s after the stop, when braking is over. MathF.Max passes NaN on,
            // so a body speed that is no longer a number also fails the limit below.
            if (f >= 2400) standingMax = MathF.Max(standingMax, speed);
        }
        Assert.Equal(PuppetState.Puppet, rig.Ragdoll.State);
        Assert.True(rig.Position.Z > 100f, $"ran {rig.Position.Z} m");
        Assert.True(standingMax < 0.3f, $"standing still, a body moved at {standingMax} m/s");
        Assert.InRange(rig.Ragdoll.HeadBody.Position.Y, 1.2f, 1.5f);
    }

    [Fact]
    public void Kinematic_mode_follows_the_animation_exactly_and_active_mode_takes_over_smoothly()
    {
        using var host = new HeadlessHost();
        var rig = Runner();
        var r = rig.Ragdoll;
        host.StepSeconds(0.5f);
        Run(rig);
        r.SwitchToKinematicMode();
        host.StepSeconds(1f);
        Assert.All(r.Muscles, m =>
        {
            Assert.True(m.Body.IsKinematic);
            m.TargetPose(out var p, out _);
            // At about 5.5 m/s a runner covers 0.11 m in a physics step of 0.02 s, so 0.15 m
            // leaves room for a body one step behind its target.
            Assert.True(Vector3.Distance(p, m.Body.Position) < 0.15f, $"{m.Bone} is {Vector3.Distance(p, m.Body.Position)} m off");
        });
        r.SwitchToActiveMode();
        // The speed is checked in each frame of the first second, when a body far from its target
        // would be flung towards it.
        for (int i = 0; i < 60; i++) { host.Step(); Assert.True(MaxBodySpeed(rig) < 15f); }
        Assert.All(r.Bodies, b => Assert.False(b.IsKinematic));
        Assert.Equal(PuppetState.Puppet, r.State);
    }

    [Fact]
    public void A_ride_worn_on_the_head_never_knocks_the_runner_down_and_the_legs_keep_running()
    {
        using var host = new HeadlessHost();
        var rig = Runner();
        var r = rig.Ragdoll;
        host.StepSeconds(0.5f);
        // The box is 0.3 high, so a centre 0.15 above the top of the head makes its underside just
        // touch the head.
        var top = r.HeadBody.Transform.TransformPoint(new Vector3(0, HumanoidLayout.HeadRadius + 0.15f, 0));
        var hammer = new SceneObject("Hammer");
        hammer.Transform.Position = top;
        hammer.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 0.3f, 0.3f);
        var ride = hammer.AddComponent<Rigidbody>();
        ride.Mass = 3f;
        r.WearRide(ride);
        Assert.Equal(RagdollLayers.PuppetMaster, hammer.Layer);
        Run(rig);
        // The same throw knocks down a runner without a ride in RagdollStateTests when the
        // threshold is 7; here the runner must stay up.
        ThrowBall(rig, mass: 10f, speed: 16f);
        host.StepSeconds(4f);
        Assert.Equal(PuppetState.Puppet, r.State);
        // Four seconds at about 5.5 m/s would be 22 m, so 15 leaves room for getting up to speed
        // and for the hit.
        Assert.True(rig.Position.Z > 15f);
        Assert.True(Vector3.Distance(hammer.Transform.Position, r.HeadBody.Position) < 0.6f, "still on the head");
        Assert.InRange(r.HipBody.Position.Y, 0.45f, 0.9f);

        r.TakeOffRide();
        // Taking the ride off must undo the layer that WearRide gave it.
        Assert.Equal(Layers.Default, hammer.Layer);
        Assert.False(r.IsWearingRide);
    }
}
