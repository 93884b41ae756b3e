/*
 * Checks curve and gradient evaluation against values worked out by hand, plus the order of keys
 * and the cost of evaluating. The curve cases name a curve and Make builds it, so each row holds
 * only plain values; the gradient cases all run on one set of keys. Each test builds its own
 * curves and gradients and needs no engine.
 */
namespace Trilane.Platform.Tests;

public class CurvesTests
{
    /// <summary>
    /// Each row is a curve name for Make, a time and the expected value. The "linear" curve rises
    /// from 10 at 0 to 16 at 3, a slope of 2, so time 1 gives 12.
    /// </summary>
    public static TheoryData<string, float, float> Evaluations => new()
    {
        { "empty", 0.5f, 0f },
        { "single", -3f, 4f },
        { "single", 9f, 4f },
        { "linear", 0f, 10f },
        { "linear", 1f, 12f },
        { "linear", 3f, 16f },
        { "linear", -1f, 10f },            // clamped before the first key
        { "linear", 5f, 16f },             // and after the last
        { "ease", 0.5f, 0.5f },
        { "ease", 0.25f, 0.15625f },       // 3s² - 2s³
        { "hermite", 1f, 1.5f },           // s = 0.5: (v0+v1)/2 + dt(m0-m1)/8 = 0.5 + 2(4-0)/8
        { "step", 0.99f, 1f },
        { "step", 1f, 5f },
        { "three", 1f, 2f },               // exact at an inner key
        { "three", float.NaN, 0f },
    };

    /// <summary>
    /// The "step" curve holds its first value because the outgoing tangent is infinite. Any other
    /// name, here "three", gives keys out of time order, so its rows also check that the
    /// constructor sorts them.
    /// </summary>
    private static AnimationCurve Make(string name) => name switch
    {
        "empty" => new AnimationCurve(),
        "single" => new AnimationCurve(new Keyframe(1f, 4f)),
        "linear" => AnimationCurve.Linear(0f, 10f, 3f, 16f),
        "ease" => AnimationCurve.EaseInOut(0f, 0f, 1f, 1f),
        "hermite" => new AnimationCurve(new Keyframe(0f, 0f, 0f, 4f), new Keyframe(2f, 1f, 0f, 0f)),
        "step" => new AnimationCurve(new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(1f, 5f)),
        _ => new AnimationCurve(new Keyframe(2f, 4f), new Keyframe(0f, 0f), new Keyframe(1f, 2f)),
    };

    [Theory]
    [MemberData(nameof(Evaluations))]
    public void Curve_evaluates(string curve, float t, float expected) =>
        Assert.Equal(expected, Make(curve).Evaluate(t), 5);

    [Fact]
    public void Keys_stay_sorted_duplicates_are_refused_and_smoothing_follows_neighbours()
    {
        var c = new AnimationCurve();
        // AddKey returns the index where the key lands: 0 goes in front of 2, then 1 lands between
        // them at index 1. A time already taken returns -1 and adds no key.
        Assert.Equal(0, c.AddKey(2f, 4f));
        Assert.Equal(0, c.AddKey(0f, 0f));
        Assert.Equal(1, c.AddKey(1f, 1f));
        Assert.Equal(-1, c.AddKey(1f, 9f));
        Assert.Equal(new[] { 0f, 1f, 2f }, c.Keys.Select(k => k.Time));
        c.SmoothAllTangents();
        // The inner tangent is the slope between the neighbours, (4 - 0) / (2 - 0) = 2, whatever
        // the key's own value of 1. The first key's outgoing tangent stays flat.
        Assert.Equal((2f, 2f), (c[1].InTangent, c[1].OutTangent));
        Assert.Equal(0f, c[0].OutTangent);
    }

    public static TheoryData<GradientMode, float, Color> Colours => new()
    {
        { GradientMode.Blend, -1f, new Color(1, 0, 0, 0) },
        { GradientMode.Blend, 0.25f, new Color(0.5f, 0, 0.5f, 0.5f) },
        { GradientMode.Blend, 0.75f, new Color(0, 0, 1, 1) },
        { GradientMode.Blend, 2f, new Color(0, 0, 1, 1) },
        { GradientMode.Fixed, 0.25f, new Color(0, 0, 1, 1) },
        { GradientMode.Fixed, 0f, new Color(1, 0, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(Colours))]
    public void Gradient_blends_colour_and_alpha_keys_separately(GradientMode mode, float t, Color expected)
    {
        var g = new Gradient { Mode = mode };
        // The colour keys go in out of order on purpose. Halfway between them, at 0.25, Blend
        // gives half red, half blue and alpha 0.5, while Fixed takes the key at or after the time,
        // already blue.
        g.SetKeys([new(Color.Blue, 0.5f), new(Color.Red, 0f)], [new(0f, 0f), new(1f, 0.5f)]);
        var c = g.Evaluate(t);
        Assert.True(Vector4Near(expected, c), $"{c} vs {expected}");
    }

    [Fact]
    public void Gradient_without_keys_is_opaque_white()
    {
        var g = new Gradient();
        Assert.Equal(Color.White, g.Evaluate(0.3f));
        g.SetKeys([], []);
        Assert.Equal(Color.White, g.Evaluate(0.3f));
    }

    private static bool Vector4Near(Color a, Color b) => (a.ToVector4() - b.ToVector4()).Length() < 1e-5f;

    [Fact]
    public void Evaluating_allocates_nothing()
    {
        var curve = new AnimationCurve(new Keyframe(0, 0), new Keyframe(1, 3), new Keyframe(2, 1), new Keyframe(4, 2));
        var g = new Gradient();
        g.SetKeys([new(Color.Red, 0f), new(Color.Blue, 1f)], [new(1f, 0f)]);
        // One evaluation of each before measuring keeps first-call costs out of the count. In the
        // loop the curve time runs from 0 to 4.95, so it crosses every segment and passes the last
        // key at 4.
        float sum = curve.Evaluate(0.5f) + g.Evaluate(0.5f).R;

        int n = 0;
        Assert.Equal(0, Allocations.Steady(() => { sum += curve.Evaluate(n * 0.05f) + g.Evaluate(n * 0.01f).B; n = (n + 1) % 100; }));
        Assert.True(sum > 0);
    }
}
