/*
 * Puts one moving component at a time on an otherwise still object and samples it at chosen
 * moments. Body supplies a headless host, the object and a kinematic rigidbody, and each test
 * disposes of the host. Speeds, delays and distances are picked so that samples fall in pauses or
 * at easy fractions of a move; values a test leaves alone are the component's defaults, and some
 * expected numbers rest on them. The last test builds its own host because it needs the ragdoll
 * layers to be absent.
 */
using System.Numerics;
using Trilane.Platform;

namespace Trilane.Game.Tests;

/// <summary>The track's turning, sliding, twisting, spinning and orbiting obstacles, stepped frame by frame.</summary>
public sealed class TrackMoverTests
{
    /// <summary>
    /// The body is kinematic and free of gravity, so a change in its position or yaw comes from the
    /// component under test. The ragdoll layers are ensured before the object is made, since movers
    /// warn when they are missing.
    /// </summary>
    private static (HeadlessHost host, SceneObject obj, Rigidbody body) Body(string name)
    {
        var host = new HeadlessHost(new EngineOptions { Seed = 3 });
        RagdollLayers.Ensure();
        var o = new SceneObject(name);
        var body = o.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        return (host, o, body);
    }

    /// <summary>
    /// Wrapped so that a turn of -60 reads as -60 and not 300.
    /// </summary>
    private static float YawOf(Rigidbody b) => Mathx.WrapAngle180(b.Transform.EulerAngles.Y);

    [Fact]
    public void A_rewinding_turner_swings_minus_60_then_back_to_its_start_and_spawns_its_effect_after_every_second_turn()
    {
        var (host, o, body) = Body("Gate");
        using var _ = host;
        var spawns = new List<ObjectType>();
        ObjectPooler.Spawning += (type, _, _) => spawns.Add(type);
        var turner = o.AddComponent<RotatingObject>();
        turner.rigidbodyToRotate = body;
        turner.axisToRotateAround = Vector3.UnitY;
        turner.shouldRewindEachTour = true;
        turner.angleRotatedEachTour = 60f;
        turner.rotateDurationEachTour = 1f;
        turner.startDelay = 0.5f;
        turner.rotateDelayEachTour = 0.5f;
        turner.shouldSpawnParticle = true;
        turner.particleObjectType = ObjectType.HitStaticObject;
        host.StepSeconds(0.45f);
        // Just before the 0.5 s start delay ends, nothing may have turned yet.
        Assert.Equal(0f, YawOf(body), 1);
        // Each turn takes 1 s and the next waits 0.5 s: look in the middle of each pause.
        host.StepSeconds(1.3f);
        // Turns run from 0.5 to 1.5, 2 to 3, 3.5 to 4.5 and 5 to 6 s. The samples fall at 1.75,
        // 3.25, 4.75 and 6.25 s, each 0.25 s into a pause.
        var ends = new List<(float yaw, int spawned)>();
        for (int turn = 0; turn < 4; turn++)
        {
            ends.Add((YawOf(body), spawns.Count(t => t == ObjectType.HitStaticObject)));
            host.StepSeconds(1.5f);
        }
        Assert.Equal(-60f, ends[0].yaw, 1.0);
        Assert.Equal(0f, ends[1].yaw, 1.0);
        Assert.Equal(-60f, ends[2].yaw, 1.0);
        Assert.Equal(0f, ends[3].yaw, 1.0);
        // The count goes up only on the turns that bring the gate back to its start, the second
        // and the fourth.
        Assert.Equal([0, 1, 1, 2], ends.Select(e => e.spawned));
    }

    [Fact]
    public void A_round_turner_keeps_turning_one_way_by_half_a_turn_each_tour()
    {
        var (host, o, body) = Body("Turnstile");
        using var _ = host;
        var turner = o.AddComponent<RotatingObject>();
        turner.rigidbodyToRotate = body;
        turner.axisToRotateAround = Vector3.UnitY;
        turner.rotateDurationEachTour = 1f;
        turner.rotateDelayEachTour = 0.5f;
        turner.startDelay = 0f;
        turner.startRotateClockwise = false;
        // Turns end at 1, 2.5, 4 s: look in the pauses after them.
        var yaws = new List<float>();
        host.StepSeconds(1.25f);
        for (int i = 0; i < 3; i++)
        {
            yaws.Add(YawOf(body));
            host.StepSeconds(1.5f);
        }
        // Half a turn may read as 180 or -180, which is the same attitude, so the sign is dropped.
        // The running totals are 180, 360 and 540 degrees, giving 180, 0 and 180; the angle per
        // tour is the default.
        Assert.Equal(180f, MathF.Abs(yaws[0]), 1.0);
        Assert.Equal(0f, yaws[1], 1.0);
        Assert.Equal(180f, MathF.Abs(yaws[2]), 1.0);
    }

    /// <summary>
    /// The slide covers 3 m in 1 s. At 1.25 s a restarting slider is a quarter of the way out
    /// again, at 0.75, while a plain one is a quarter of the way back, at 3 - 0.75 = 2.25. The
    /// first two samples are the same for both.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { 0.75f, 2.25f, 0.75f, 2.25f })]
    [InlineData(false, new[] { 0.75f, 2.25f, 2.25f, 0.75f })]
    public void A_restarting_slider_jumps_back_to_its_start_each_time_and_a_plain_one_goes_back_and_forth(bool restart, float[] xAtHalves)
    {
        var (host, o, body) = Body("Slider");
        using var _ = host;
        var slider = o.AddComponent<LinearObject>();
        slider.rigidbodyToMove = body;
        slider.offsetPointFromObject = new Vector3(3f, 0f, 0f);
        slider.moveDurationEachTour = 1f;
        slider.moveDelayEachTour = 0f;
        slider.startDelay = 0f;
        slider.shouldRestart = restart;
        host.StepSeconds(0.25f);
        var xs = new List<float>();
        for (int i = 0; i < 4; i++)
        {
            xs.Add(body.Position.X);
            host.StepSeconds(0.5f);
        }
        // Sampled at 0.25, 0.75, 1.25 and 1.75 s: each slide takes 1 s.
        for (int i = 0; i < 4; i++) Assert.Equal(xAtHalves[i], xs[i], 0.2);
    }

    [Fact]
    public void A_sliding_spiral_turns_afresh_from_rest_each_time_it_jumps_back()
    {
        var (host, o, body) = Body("Screw");
        using var _ = host;
        var turner = o.AddComponent<RotatingObject>();
        turner.rigidbodyToRotate = body;
        turner.axisToRotateAround = Vector3.UnitY;
        turner.rotateDurationEachTour = 4f;
        turner.startDelay = 0f;
        turner.startRotateClockwise = false;
        var spiral = o.AddComponent<SpiralLinear>();
        spiral.rigidbodyToMove = body;
        spiral.offsetPointFromObject = new Vector3(0f, 0f, 2f);
        spiral.moveDurationEachTour = 1f;
        spiral.startDelay = 0f;
        spiral.shouldRestart = true;
        // No line here assigns the turner: the spiral has taken it from its own object, which is
        // how a jump back can restart the turn as well.
        Assert.Same(turner, spiral.rotatingObject);
        host.StepSeconds(0.9f);
        // At an even pace half a turn in 4 s is 45 degrees per second, about 40 after 0.9 s.
        Assert.True(YawOf(body) > 30f, $"turned {YawOf(body):0} degrees in the first slide");
        host.StepSeconds(0.2f);
        // Just after the jump back: near its start, and turned only a little from rest.
        Assert.InRange(body.Position.Z, 0f, 0.5f);
        // At 1.1 s an unbroken turn would stand near 50 degrees. Restarted at 1 s it has had only
        // 0.1 s, about 4.5 degrees, which the upper bound of 10 tells apart.
        Assert.InRange(YawOf(body), -0.5f, 10f);
    }

    /// <summary>
    /// The offset of -90, the whole turn of 360, the feather of 3 m and the outer angle of -180 are
    /// defaults. Inside the 8 m stretch the angle is -90 + 360 * along / 8, so 4 m gives 90. Before
    /// the start it eases from -90 towards -180, and 1.5 m is half of that way: -135.
    /// </summary>
    [Theory]
    [InlineData(0f, -90f)]                  // at the start: own + offset
    [InlineData(8f, -90f + 360f)]           // at the end: own + offset + the whole turn
    [InlineData(4f, -90f + 180f)]           // half-way
    [InlineData(-3f, -180f)]                // one feather before the start
    [InlineData(-1.5f, -135f)]              // half a feather before
    [InlineData(12f, -90f + 360f)]          // past the end: held at the end's angle
    public void Poles_along_the_spiral_fan_out_over_the_whole_turn_and_ease_to_the_out_of_bounds_angle_before_it(float along, float expected)
    {
        var (host, o, _) = Body("Spiral");
        using var __ = host;
        // The spiral's own yaw of 20 is added to each expected angle, so 4 m along ends at 110.
        o.Transform.EulerAngles = new Vector3(0f, 20f, 0f);
        var spiral = o.AddComponent<SpiralPoleRotator>();
        var start = new SceneObject("Start").Transform;
        start.Position = new Vector3(1f, 3f, 5f);
        start.EulerAngles = new Vector3(90f, 0f, 0f);     // its up runs along +Z
        var end = new SceneObject("End").Transform;
        end.Position = new Vector3(1f, 3f, 13f);
        spiral.rotateStart = start;
        spiral.rotateEnd = end;
        var pole = new SceneObject("Pole").Transform;
        // The pole stands 0.5 m to the side of the start. Only its distance along the start's up
        // direction counts, so at 0 m it still gets exactly the starting angle.
        pole.Position = new Vector3(1.5f, 3f, 5f + along);
        pole.EulerAngles = new Vector3(0f, 0f, 10f);
        spiral.Poles.Add(pole);
        host.Step();
        host.Step(0.02f);
        Assert.Equal(8f, spiral.rotateEndDistance, 3);
        // DeltaAngle compares directions, so 290 and -70 count as equal. The roll of 10 is checked
        // next because only the yaw may be rewritten.
        Assert.Equal(0f, Mathx.DeltaAngle(20f + expected, pole.EulerAngles.Y), 1);
        Assert.Equal(10f, pole.EulerAngles.Z, 1);
    }

    [Fact]
    public void An_orbiter_far_from_its_orbit_moves_a_tenth_of_the_way_per_frame_at_100_frames_per_second()
    {
        var (host, o, _) = Body("Moon");
        using var __ = host;
        var centre = new SceneObject("Centre").Transform;
        o.Transform.Position = new Vector3(10f, 0f, 0f);
        var orbit = o.AddComponent<AutoRotate>();
        orbit.Rotating = false;
        orbit.Orbiting = true;
        orbit.OrbitCenterTransform = centre;
        // With no orbital motion the first two steps show the pull towards the orbit alone.
        orbit.OrbitRotationSpeed = 0f;
        host.Step(0.01f);
        // The orbit point is 3 m out on the same side: a tenth of the 7 m to go.
        Assert.Equal(10f - 0.7f, o.Transform.Position.X, 3);
        // The pull is a share of what is left, not a fixed length: 9.3 - 3 = 6.3 m remain, and a
        // tenth of that is 0.63.
        host.Step(0.01f);
        Assert.Equal(9.3f - 0.63f, o.Transform.Position.X, 3);
        // Moving on the orbit once it is on it: 90°/s turns it a quarter round in a second.
        o.Transform.Position = new Vector3(3f, 0f, 0f);
        orbit.OrbitRotationSpeed = 90f;
        // A correction of 100 over a 0.01 s frame closes the whole gap at once, so the object
        // keeps to the orbit while the orbit point moves on.
        orbit.OrbitCorrectionSpeed = 100f;
        for (int i = 0; i < 100; i++) host.Step(0.01f);
        Assert.Equal(0f, o.Transform.Position.X, 1);
        // After the quarter round the object lies on the Z axis at the orbit's radius. Either side
        // is accepted, as the direction of travel is not part of this check.
        Assert.Equal(3f, MathF.Abs(o.Transform.Position.Z), 1);
    }

    [Fact]
    public void A_spinner_turns_by_its_speed_each_frame_and_stops_when_told()
    {
        var (host, o, _) = Body("Spinner");
        using var __ = host;
        var spin = o.AddComponent<AutoRotate>();
        spin.RotationSpeed = new Vector3(0f, 90f, 0f);
        spin.UpdateMode = AutoRotate.UpdateModes.LateUpdate;
        // 50 frames of 0.01 s at 90 degrees per second make 45 degrees.
        for (int i = 0; i < 50; i++) host.Step(0.01f);
        Assert.Equal(45f, o.Transform.EulerAngles.Y, 1);
        spin.Rotate(false);
        // Left running, the spinner would reach 90 degrees in this time.
        host.StepSeconds(0.5f);
        Assert.Equal(45f, o.Transform.EulerAngles.Y, 1);
    }

    [Fact]
    public void A_moving_platform_steps_its_authored_tween_with_the_physics()
    {
        var (host, o, _) = Body("Platform");
        using var __ = host;
        var tween = o.AddComponent<TweenAnimationComponent>();
        tween.EndValue = new Vector3(0f, 2f, 0f);
        tween.Duration = 1f;
        tween.Ease = Ease.Linear;
        o.AddComponent<MovingPlatform>();
        // This step comes before the baseline height is read, so start-up is not counted as a
        // move.
        host.Step();
        // Frames a quarter of a physics step long: the platform moves only on the frames a step runs in.
        int moves = 0;
        float y = o.Transform.Position.Y;
        // 16 quarter steps make 4 physics steps. The range of 3 to 5 allows for where in a physics
        // step the loop begins; a platform moved on every frame would count about 16.
        for (int i = 0; i < 16; i++)
        {
            host.Step(Time.FixedDeltaTime * 0.25f);
            if (o.Transform.Position.Y != y) moves++;
            y = o.Transform.Position.Y;
        }
        Assert.InRange(moves, 3, 5);
        Assert.True(y > 0.05f, "the platform did not move");
    }

    [Fact]
    public void A_mover_without_the_ragdoll_layer_says_so()
    {
        using var host = new HeadlessHost();
        // Capture begins before the component is added, so a warning given at any point from then
        // until the end of the step is seen.
        using var cap = Log.Capture();
        new SceneObject("Lonely").AddComponent<StaticObject>();
        host.Step();
        Assert.Contains(cap.At(LogLevel.Warning), l => l.Contains(StaticObject.NoPuppetLayerMessage));
    }
}
