namespace Trilane.Platform;

/// <summary>
/// Attack–decay–sustain–release loudness over a note's life, evaluated at any time. The gate is how
/// long the key is held; release starts from wherever the envelope was when it let go.
/// </summary>
public readonly record struct Adsr(float Attack, float Decay, float Sustain, float Release)
{

    /// <summary>Level in [0, 1] at <paramref name="t"/> seconds into a note held for <paramref name="gate"/> seconds.</summary>
    public float At(float t, float gate)
    {
        if (t < 0f) return 0f;
        if (t < gate) return Held(t);
        if (Release <= 0f) return 0f;
        float r = (t - gate) / Release;
        if (r >= 1f) return 0f;
        float k = 1f - r;
        return Held(gate) * k * k;      // quadratic tail: soft, and exactly 0 at the end
    }

    /// <summary>The whole sounding time of a note held for <paramref name="gate"/>.</summary>
    public float Span(float gate) => gate + Math.Max(0f, Release);

    private float Held(float t)
    {
        if (t < Attack) return Attack <= 0f ? 1f : t / Attack;
        t -= Attack;
        if (t < Decay)
        {
            float d = 1f - t / Decay;
            return Sustain + (1f - Sustain) * d * d;
        }
        return Sustain;
    }
}
