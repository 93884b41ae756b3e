namespace Trilane.Platform;

/// <summary>A number that is a constant, or random between two bounds for each particle.</summary>
public readonly record struct MinMax(float Min, float Max)
{
    public MinMax(float constant) : this(constant, constant) { }
    public static implicit operator MinMax(float constant) => new(constant);
    public float Pick(ref FastRandom rng) => Min == Max ? Min : rng.Range(Min, Max);
}

/// <summary>A colour that is a constant, or random between two colours (or from a palette) for each particle.</summary>
public sealed class MinMaxColor
{
    private readonly Color _a, _b;
    private readonly Color[]? _palette;

    public MinMaxColor(Color constant) : this(constant, constant) { }
    public MinMaxColor(Color a, Color b) { _a = a; _b = b; }
    /// <summary>One of these colours, chosen at random.</summary>
    public MinMaxColor(params Color[] palette) { _palette = palette.Length > 0 ? palette : [Color.White]; _a = _b = _palette[0]; }

    public static implicit operator MinMaxColor(Color constant) => new(constant);

    public Color Pick(ref FastRandom rng)
    {
        if (_palette is not null) return _palette[Math.Min(_palette.Length - 1, (int)(rng.Value() * _palette.Length))];
        return _a == _b ? _a : Color.LerpUnclamped(_a, _b, rng.Value());
    }
}

/// <summary>Gradients that effects use often.</summary>
public static class EffectGradients
{
    /// <summary>From one colour (and its alpha) to another.</summary>
    public static Gradient Between(Color from, Color to)
    {
        var g = new Gradient();
        g.SetKeys([new(from, 0f), new(to, 1f)], [new(from.A, 0f), new(to.A, 1f)]);
        return g;
    }

    /// <summary>One colour whose alpha rises over the first <paramref name="edge"/> and falls over the last.</summary>
    public static Gradient FadeInOut(Color c, float edge = 0.15f)
    {
        var g = new Gradient();
        g.SetKeys([new(c, 0f), new(c, 1f)], [new(0f, 0f), new(c.A, edge), new(c.A, 1f - edge), new(0f, 1f)]);
        return g;
    }

    /// <summary>Colour keys evenly spread (a rainbow, say), fading out over the last <paramref name="fadeOut"/>.</summary>
    public static Gradient Spread(float fadeOut, params Color[] colors)
    {
        var g = new Gradient();
        var keys = new GradientColorKey[Math.Max(1, colors.Length)];
        for (int i = 0; i < colors.Length; i++) keys[i] = new(colors[i], colors.Length == 1 ? 0f : i / (float)(colors.Length - 1));
        if (colors.Length == 0) keys[0] = new(Color.White, 0f);
        g.SetKeys(keys, [new(1f, 0f), new(1f, 1f - fadeOut), new(0f, 1f)]);
        return g;
    }
}
