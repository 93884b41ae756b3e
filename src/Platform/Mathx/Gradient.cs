using System.Numerics;

namespace Trilane.Platform;

/// <summary>A colour of a <see cref="Gradient"/> at a time in 0–1.</summary>
public readonly record struct GradientColorKey(Color Color, float Time);

/// <summary>An alpha of a <see cref="Gradient"/> at a time in 0–1.</summary>
public readonly record struct GradientAlphaKey(float Alpha, float Time);

public enum GradientMode
{
    /// <summary>Linear blend between neighbouring keys.</summary>
    Blend,
    /// <summary>Each key's value holds up to its time: the first key at or after t wins.</summary>
    Fixed,
}

/// <summary>
/// Colour over a 0–1 range, from separate colour and alpha keys. Without keys it is opaque white.
/// A plain object: template copies get their own gradient.
/// </summary>
public sealed class Gradient
{
    private GradientColorKey[] _colorKeys = [new(Color.White, 0f), new(Color.White, 1f)];
    private GradientAlphaKey[] _alphaKeys = [new(1f, 0f), new(1f, 1f)];

    public GradientMode Mode { get; set; } = GradientMode.Blend;

    /// <summary>Replaces the keys; they are sorted by time and may be given in any order.</summary>
    public void SetKeys(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys)
    {
        _colorKeys = colorKeys.OrderBy(k => k.Time).ToArray();
        _alphaKeys = alphaKeys.OrderBy(k => k.Time).ToArray();
    }

    /// <summary>The colour at <paramref name="t"/> (clamped to 0–1). Does not allocate.</summary>
    public Color Evaluate(float t)
    {
        t = Mathx.Clamp01(t);
        var rgb = Sample(_colorKeys, t, Mode, static k => k.Time, static k => k.Color.ToVector4(), new Vector4(1f));
        var a = Sample(_alphaKeys, t, Mode, static k => k.Time, static k => new Vector4(k.Alpha), new Vector4(1f)).X;
        return new Color(rgb.X, rgb.Y, rgb.Z, a);
    }

    private static Vector4 Sample<TKey>(TKey[] keys, float t, GradientMode mode,
        Func<TKey, float> time, Func<TKey, Vector4> value, Vector4 none)
    {
        if (keys.Length == 0) return none;
        if (t <= time(keys[0])) return value(keys[0]);
        for (int i = 1; i < keys.Length; i++)
        {
            var t1 = time(keys[i]);
            if (t > t1) continue;
            if (mode == GradientMode.Fixed) return value(keys[i]);
            var t0 = time(keys[i - 1]);
            var s = t1 > t0 ? (t - t0) / (t1 - t0) : 1f;
            return Vector4.Lerp(value(keys[i - 1]), value(keys[i]), s);
        }
        return value(keys[^1]);
    }
}
