/*
 * Runs tweens on a HeadlessHost and checks the values they pass through and land on. Sixty host
 * steps make one second, so step counts translate directly into tween progress: 15 steps are a
 * quarter of a 1 s tween. The tween tests create the host first, set a start state, start the
 * tween, step the host and then read the animated property or captured variable. Tests that look
 * at mid-way values fix the ease, because the expected number depends on it. The ease tests near
 * the end call Easing.Evaluate directly, mostly without a host.
 */
using System.Numerics;
using static Trilane.Platform.Tests.Approx;

namespace Trilane.Platform.Tests;

/// <summary>Where tweens land: targets reached exactly, rotation modes, eases.</summary>
public class TweenValueTests
{
    /// <summary>Euler angles compared as angles: 359.99 and 0 are the same.</summary>
    private static void NearAngles(Vector3 expected, Vector3 actual, float eps = 0.05f)
    {
        // Each axis is wrapped separately and the three differences are then measured as one
        // length, so eps bounds the combined error in degrees. Two different Euler triples for the
        // same rotation still count as different.
        var d = new Vector3(Mathx.DeltaAngle(expected.X, actual.X), Mathx.DeltaAngle(expected.Y, actual.Y), Mathx.DeltaAngle(expected.Z, actual.Z));
        Assert.True(d.Length() < eps, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// Final angles are wrapped to one turn, while the quarter column shows the path taken. Fast to
    /// 270 goes back 90°, so a quarter is -22.5, read as 337.5. WorldAxisAdd of 450 from 30 ends at
    /// 480, read as 120, and passes 30 + 112.5 = 142.5 on the way.
    /// </summary>
    [Theory]
    // from           to/by          mode            final          at a quarter
    [InlineData(0, 0, 0,   0, 270, 0,   RotateMode.Fast,          0, 270, 0,   0, 337.5f, 0)]   // short way: backwards 90°
    [InlineData(0, 0, 0,   0, 270, 0,   RotateMode.FastBeyond360, 0, 270, 0,   0, 67.5f, 0)]    // the long way as written
    [InlineData(0, 0, 0,   0, 720, 0,   RotateMode.FastBeyond360, 0, 0, 0,     0, 180, 0)]      // two full turns
    [InlineData(0, 30, 0,  0, 450, 0,   RotateMode.WorldAxisAdd,  0, 120, 0,   0, 142.5f, 0)]
    [InlineData(0, 90, 0,  90, 0, 0,    RotateMode.LocalAxisAdd,  90, 90, 0,   22.5f, 90, 0)]   // pitch about its own right
    [InlineData(90, 0, 0,  0, 90, 0,    RotateMode.WorldAxisAdd,  90, 90, 0,   90, 22.5f, 0)]   // yaw about world up
    [InlineData(0, 0, 0,   0, 0, 400,   RotateMode.LocalAxisAdd,  0, 0, 40,    0, 0, 100)]
    public void Rotate_modes_end_on_the_expected_angles(
        float fx, float fy, float fz, float tx, float ty, float tz, RotateMode mode,
        float ex, float ey, float ez, float qx, float qy, float qz)
    {
        using var host = new HeadlessHost();
        var t = new SceneObject("r").Transform;
        t.EulerAngles = new Vector3(fx, fy, fz);
        // A linear ease makes the quarter column a plain fraction of the turn.
        t.TweenRotate(new Vector3(tx, ty, tz), 1f, mode).SetEase(Ease.Linear);

        // 15 of 60 frames is the quarter point. The tolerance here is wider than at the end, where
        // the rotation must have settled on its target.
        host.Step(15);
        NearAngles(new Vector3(qx, qy, qz), t.EulerAngles, 0.5f);
        // 45 more frames complete the one-second tween.
        host.Step(45);
        NearAngles(new Vector3(ex, ey, ez), t.EulerAngles);
    }

    [Fact]
    public void World_and_local_axis_adds_differ_on_a_tilted_object()
    {
        using var host = new HeadlessHost();
        var world = new SceneObject("w").Transform;
        var local = new SceneObject("l").Transform;
        // The roll is what separates the two modes: on an upright object its own up and world up
        // coincide, and both tweens would end alike.
        world.EulerAngles = local.EulerAngles = new Vector3(0, 0, 90);   // rolled onto its side
        world.TweenRotate(new Vector3(0, 90, 0), 0.5f, RotateMode.WorldAxisAdd);
        local.TweenRotate(new Vector3(0, 90, 0), 0.5f, RotateMode.LocalAxisAdd);
        // 30 frames cover the whole 0.5 s. No ease is set, so only the end pose is checked.
        host.Step(30);

        Near(Vector3.UnitX, world.Forward, 1e-3f);    // turned about world up: faces right
        Near(Vector3.UnitY, local.Forward, 1e-3f);    // turned about its own up (world left): faces the sky
        // A turn about the object's own up axis leaves that axis where the roll put it, at world
        // left.
        Near(-Vector3.UnitX, local.Up, 1e-3f);
    }

    [Theory]
    [InlineData("move")]
    [InlineData("localMove")]
    [InlineData("scale")]
    [InlineData("bodyMove")]
    [InlineData("bodyLocalMove")]
    public void Moves_and_scales_land_exactly_on_the_target(string kind)
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("p").Transform;
        // The offset and turned parent makes local and world coordinates differ, so a tween that
        // confused the two would miss the target.
        parent.Position = new Vector3(0.1f, 0.7f, -3.3f);
        parent.EulerAngles = new Vector3(0, 33, 0);
        var t = new SceneObject("t", parent).Transform;
        t.LocalPosition = new Vector3(0.3f, 0.1f, 0.2f);
        var body = t.SceneObject.AddComponent<Rigidbody>();
        body.IsKinematic = true;   // a dynamic body would fall under gravity while the tween runs
        body.Position = new Vector3(0.3f, 0.1f, 0.2f);
        var to = new Vector3(1.7f, -0.3f, 9.1f);

        // A delegate lets the shared assertions below read whichever property the case animates,
        // at the moment they run.
        Func<Vector3> value;
        switch (kind)
        {
            case "move":
                t.SetParent(null, worldPositionStays: false);   // world moves are exact only at the root
                t.TweenMove(to, 0.37f).SetEase(Ease.OutBack);
                value = () => t.Position;
                break;
            case "localMove": t.TweenLocalMove(to, 0.37f).SetEase(Ease.InOutSine); value = () => t.LocalPosition; break;
            case "scale": t.TweenScale(to, 0.37f).SetEase(Ease.OutElastic); value = () => t.LocalScale; break;
            case "bodyMove": body.TweenMove(to, 0.37f).SetUpdate(UpdateKind.Physics); value = () => body.Position; break;
            default:
                // The body exposes a world position, so the local target is checked by taking that
                // position back into the parent's space.
                body.TweenLocalMove(to, 0.37f).SetUpdate(UpdateKind.Physics);
                value = () => parent.InverseTransformPoint(body.Position);
                break;
        }
        // 10 frames are about 0.17 s of 0.37 s, so the value must not be at the target yet. This
        // catches a tween that simply jumps to its end.
        host.Step(10);
        Assert.NotEqual(to, value());
        // 30 frames in total are 0.5 s, past the end of the tween, so the value must also stay on
        // the target after finishing.
        host.Step(20);
        if (kind.StartsWith("body", StringComparison.Ordinal)) Near(to, value(), 1e-4f);   // bodies go through float physics poses
        else Assert.Equal(to, value());
    }

    [Fact]
    public void Relative_and_from_tweens_start_and_end_where_asked()
    {
        using var host = new HeadlessHost();
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        a.Position = new Vector3(1, 2, 3);
        b.Position = new Vector3(5, 5, 5);
        // SetRelative treats the given vector as an offset from the start: (1, 2, 3) + (10, 0, 0)
        // ends at (11, 2, 3).
        a.TweenMove(new Vector3(10, 0, 0), 0.5f).SetRelative();
        // From swaps the roles: the given value becomes the start and the current position, (5, 5,
        // 5), becomes the end.
        b.TweenMove(new Vector3(0, 0, 0), 0.5f).From();
        Assert.Equal(Vector3.Zero, b.Position);      // From jumps to the start at once

        host.Step(30);
        Assert.Equal(new Vector3(11, 2, 3), a.Position);
        Assert.Equal(new Vector3(5, 5, 5), b.Position);
    }

    [Fact]
    public void Float_vector_and_colour_tweens_run_through_getter_and_setter()
    {
        using var host = new HeadlessHost();
        float f = 2f;
        var v = Vector3.One;
        var c = Color.Black;
        // The tweens only see these locals through the lambdas: the getter supplies the start
        // value and the setter writes each new one back into the captured variable.
        Tween.To(() => f, x => f = x, 4f, 0.5f).SetEase(Ease.Linear);
        Tween.To(() => v, x => v = x, new Vector3(3, 3, 3), 0.5f).SetEase(Ease.Linear);
        Tween.To(() => c, x => c = x, Color.White, 0.5f).SetEase(Ease.Linear);

        // Half of 0.5 s: 2 to 4 reads 3, 1 to 3 reads 2, and black to white reads 0.5.
        host.Step(15);
        Assert.Equal(3f, f, 3);
        Near(new Vector3(2, 2, 2), v, 1e-3f);
        Assert.Equal(0.5f, c.R, 3);
        host.Step(15);
        // The end is compared without a tolerance, so the last write must be the target itself and
        // not a value computed close to it.
        Assert.Equal((4f, new Vector3(3, 3, 3), Color.White), (f, v, c));
    }

    /// <summary>
    /// Every value kind shares the start/end arithmetic: relative ends add to the start, From starts at
    /// the given value and comes back, incremental loops carry on from where the last loop ended.
    /// Each value is written as its first component; the others follow it.
    /// </summary>
    [Theory]
    [InlineData("float", "relative", 2f, 5f, 7f)]
    [InlineData("vector", "relative", 2f, 5f, 7f)]
    [InlineData("colour", "relative", 0.25f, 0.5f, 0.75f)]
    [InlineData("float", "from", 2f, 5f, 2f)]
    [InlineData("vector", "from", 2f, 5f, 2f)]
    [InlineData("colour", "from", 0.25f, 0.5f, 0.25f)]
    [InlineData("float", "incremental", 2f, 3f, 4f)]
    [InlineData("vector", "incremental", 2f, 3f, 4f)]
    [InlineData("colour", "incremental", 0.25f, 0.5f, 0.75f)]
    public void Every_value_kind_tweens_relative_from_and_incremental(string kind, string how, float start, float to, float end)
    {
        using var host = new HeadlessHost();
        float f = start;
        // The components are 1, 2 and 3 times the start, so a component that is dropped or mixed
        // up with another shows in the result.
        var v = new Vector3(start, 2 * start, 3 * start);
        var c = new Color(start, start, start, start);
        float Read() => kind switch { "float" => f, "vector" => v.X, _ => c.R };
        var t = kind switch
        {
            "float" => Tween.To(() => f, x => f = x, to, 0.5f),
            "vector" => Tween.To(() => v, x => v = x, new Vector3(to, 2 * to, 3 * to), 0.5f),
            _ => Tween.To(() => c, x => c = x, new Color(to, to, to, to), 0.5f),
        };
        t.SetEase(Ease.Linear);
        if (how == "relative") t.SetRelative();
        // The second loop starts where the first ended and adds the same step: the float goes 2 to
        // 3 and then 3 to 4, the colour 0.25 to 0.5 and then 0.75.
        if (how == "incremental") t.SetLoops(2, LoopType.Incremental);
        if (how == "from")
        {
            t.From();
            Assert.Equal(to, Read());       // From jumps to the given value at once
        }

        // Two loops of 0.5 s need 60 frames, a single run needs 30.
        host.Step(how == "incremental" ? 60 : 30);
        Assert.Equal(end, Read(), 4);
        // For vectors this checks the second component, which was given twice the value of the
        // first throughout.
        Assert.Equal(2 * end, kind == "vector" ? v.Y : 2 * Read(), 4);
        // Alpha was set like the other channels, so this also shows that it takes part in the
        // arithmetic.
        if (kind == "colour") Assert.Equal(new Color(end, end, end, end), c);
    }

    /// <summary>
    /// A plain object with nothing but the two properties, which shows that fading and tinting need
    /// no scene object or component.
    /// </summary>
    private sealed class Fader : ITweenAlpha, ITweenColor
    {
        public float Alpha { get; set; } = 1f;
        public Color Color { get; set; } = Color.White;
    }

    [Fact]
    public void Ui_fade_and_colour_go_through_the_small_interfaces()
    {
        using var host = new HeadlessHost();
        var ui = new Fader();
        ui.TweenFade(0f, 0.25f);
        ui.TweenColor(Color.Red, 0.25f);
        host.Step(15);
        Assert.Equal(0f, ui.Alpha);
        Assert.Equal(Color.Red, ui.Color);
    }

    [Fact]
    public void Canvas_groups_images_and_texts_fade_and_tint()
    {
        using var host = new HeadlessHost();
        var go = new SceneObject("panel", uiTransform: true);
        var group = go.AddComponent<CanvasGroup>();
        var image = new SceneObject("icon", go.Transform, uiTransform: true).AddComponent<Image>();
        var text = new SceneObject("label", go.Transform, uiTransform: true).AddComponent<Text>();
        // The fade of the image must change alpha alone, so the colour gets three distinct
        // channels that have to survive it.
        image.Color = new Color(0.2f, 0.4f, 0.6f);
        group.TweenFade(0.25f, 0.25f);
        image.TweenFade(0f, 0.25f);
        text.TweenColor(Color.Red, 0.25f);
        // 15 frames are exactly the 0.25 s that the three tweens last.
        host.Step(15);
        Assert.Equal(0.25f, group.Alpha);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0f), image.Color);
        Assert.Equal(Color.Red, text.Color);
    }

    /// <summary>
    /// Reads the members from the enum, so a newly added ease is tested without touching this list.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var d = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) d.Add(e);
        return d;
    }

    /// <summary>
    /// The ends must be exact, while the points just inside them get 0.02 of room because some
    /// eases are steep there. InCirc at 1 - 0.0001 is already down to about 0.986.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_is_continuous_at_its_ends(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // Formulas that are off by a constant or a sign show up right next to the ends.
        Assert.InRange(Easing.Evaluate(ease, 1e-4f), -0.02f, 0.02f);
        Assert.InRange(Easing.Evaluate(ease, 1f - 1e-4f), 0.98f, 1.02f);
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void In_and_out_eases_mirror_each_other(Ease ease)
    {
        // The pairing goes by enum name: InQuad is checked against OutQuad, built by replacing the
        // first two letters. InOut names also begin with In, so they have to be tested first. An
        // Out ease is covered when its In partner runs.
        var name = ease.ToString();
        // Samples ten points from 0.05 to 0.95 and leaves the exact ends to the test above.
        for (float t = 0.05f; t < 1f; t += 0.1f)
        {
            var y = Easing.Evaluate(ease, t);
            if (name.StartsWith("InOut")) Assert.Equal(1f, y + Easing.Evaluate(ease, 1f - t), 3);
            else if (name.StartsWith("In")) Assert.Equal(1f - y, Easing.Evaluate(Enum.Parse<Ease>("Out" + name[2..]), 1f - t), 3);
        }
    }

    /// <summary>
    /// Expected values follow from the usual formulas: InOutQuart at 0.25 is 8 × 0.25⁴ = 0.03125,
    /// and OutElastic at 0.1 is 1 + 0.5 × 0.5 = 1.25. InBack is negative here because it first
    /// pulls back below the start.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.InOutQuart, 0.25f, 0.03125f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710677f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.InCirc, 0.5f, 0.1339746f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.OutElastic, 0.1f, 1.25f)]
    public void Ease_midpoints(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 3);

    [Fact]
    public void Back_ease_overshoot_and_custom_curves_are_used()
    {
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.7f) > 1f);
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.7f, overshoot: 4f) > Easing.Evaluate(Ease.OutBack, 0.7f));

        using var host = new HeadlessHost();
        float a = 0f, b = 0f, c = 0f;
        // SetEase takes a curve object, a function or an AnimationCurve. All three tweens run from
        // 0 to 10, so each result is ten times the eased value.
        Tween.To(() => a, x => a = x, 10f, 1f).SetEase(new StepCurve());
        Tween.To(() => b, x => b = x, 10f, 1f).SetEase(t => t * t);
        Tween.To(() => c, x => c = x, 10f, 1f).SetEase(new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, 2f), new Keyframe(1f, 1f)));
        host.Step(30);
        Assert.Equal(10f, a);           // the curve jumps to 1 at half way
        // Half way, t × t is 0.25, which gives 2.5.
        Assert.Equal(2.5f, b, 2);
        Assert.Equal(20f, c, 2);        // authored overshoot to 2 at half way
        host.Step(30);
        // The last key has value 1, so the authored overshoot still ends on the target.
        Assert.Equal(10f, c);
    }

    private sealed class StepCurve : IEaseCurve
    {
        /// <summary>
        /// The upper half includes 0.5 itself, because the test reads the value exactly at half
        /// way.
        /// </summary>
        public float Evaluate(float t) => t >= 0.5f ? 1f : 0f;
    }
}
