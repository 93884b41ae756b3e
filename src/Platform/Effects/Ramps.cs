namespace Trilane.Platform;

/// <summary>
/// Colours at positions 0–1, blended linearly between keys (a small gradient for effects).
/// Before the first key and after the last the end colours hold. No keys means white.
/// </summary>
public sealed class ColorRamp
{
    private readonly (float t, Color c)[] _keys;

    public ColorRamp(params (float t, Color color)[] keys)
    {
        _keys = keys.Where(k => float.IsFinite(k.t)).OrderBy(k => k.t).ToArray();
    }

    /// <summary>From one colour to another.</summary>
    public static ColorRamp Between(Color from, Color to) => new((0f, from), (1f, to));

    /// <summary>A colour whose alpha fades in and out over the first and last <paramref name="edge"/>.</summary>
    public static ColorRamp FadeInOut(Color c, float edge = 0.15f) =>
        new((0f, c.WithAlpha(0f)), (edge, c), (1f - edge, c), (1f, c.WithAlpha(0f)));

    public IReadOnlyList<(float t, Color c)> Keys => _keys;

    public Color Evaluate(float t)
    {
        var k = _keys;
        if (k.Length == 0) return Color.White;
        if (t <= k[0].t) return k[0].c;
        for (int i = 1; i < k.Length; i++)
        {
            if (t <= k[i].t)
            {
                var span = k[i].t - k[i - 1].t;
                return Color.LerpUnclamped(k[i - 1].c, k[i].c, span <= 0f ? 1f : (t - k[i - 1].t) / span);
            }
        }
        return k[^1].c;
    }
}

/// <summary>Numbers at positions 0–1, linear between keys (sizes and widths over a lifetime or a length).</summary>
public sealed class FloatRamp
{
    private readonly (float t, float v)[] _keys;

    public FloatRamp(params (float t, float value)[] keys)
    {
        _keys = keys.Where(k => float.IsFinite(k.t) && float.IsFinite(k.value)).OrderBy(k => k.t).ToArray();
    }

    public static FloatRamp Linear(float from, float to) => new((0f, from), (1f, to));

    public float Evaluate(float t)
    {
        var k = _keys;
        if (k.Length == 0) return 1f;
        if (t <= k[0].t) return k[0].v;
        for (int i = 1; i < k.Length; i++)
        {
            if (t <= k[i].t)
            {
                var span = k[i].t - k[i - 1].t;
                return span <= 0f ? k[i].v : k[i - 1].v + (k[i].v - k[i - 1].v) * ((t - k[i - 1].t) / span);
            }
        }
        return k[^1].v;
    }
}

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
