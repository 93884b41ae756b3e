namespace Trilane.Platform;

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
