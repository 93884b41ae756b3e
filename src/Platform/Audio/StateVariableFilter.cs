namespace Trilane.Platform;

public enum FilterMode { LowPass, BandPass, HighPass, Notch }

/// <summary>
/// A resonant 12 dB/octave state-variable filter (trapezoidal form: stable while the cutoff moves).
/// Resonance is Q: 0.707 is flat, higher rings at the cutoff.
/// </summary>
public struct StateVariableFilter
{
    private float _a1, _a2, _a3, _k;
    private float _ic1, _ic2;

    public StateVariableFilter(FilterMode mode, float cutoffHz, float q = 0.707f)
    {
        Mode = mode;
        _ic1 = _ic2 = 0f;
        _a1 = _a2 = _a3 = _k = 0f;
        Set(cutoffHz, q);
    }

    public FilterMode Mode;

    /// <summary>Changes cutoff and resonance; cheap enough to call every few samples.</summary>
    public void Set(float cutoffHz, float q)
    {
        cutoffHz = Math.Clamp(cutoffHz, 10f, AudioClip.SampleRate * 0.45f);
        float g = MathF.Tan(MathF.PI * cutoffHz / AudioClip.SampleRate);
        _k = 1f / Math.Max(0.1f, q);
        _a1 = 1f / (1f + g * (g + _k));
        _a2 = g * _a1;
        _a3 = g * _a2;
    }

    public float Process(float x)
    {
        float v3 = x - _ic2;
        float v1 = _a1 * _ic1 + _a2 * v3;
        float v2 = _ic2 + _a2 * _ic1 + _a3 * v3;
        _ic1 = 2f * v1 - _ic1;
        _ic2 = 2f * v2 - _ic2;
        return Mode switch
        {
            FilterMode.LowPass => v2,
            FilterMode.BandPass => v1,
            FilterMode.HighPass => x - _k * v1 - v2,
            _ => x - _k * v1,
        };
    }
}
