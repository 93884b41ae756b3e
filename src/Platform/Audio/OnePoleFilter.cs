/*
 * Moves a running value part way toward each input sample; low pass returns that value, high pass
 * returns the input minus it.
 */
namespace Trilane.Platform;

/// <summary>A gentle 6 dB/octave filter: one pole, low or high pass.</summary>
public struct OnePoleFilter
{
    private float _a, _z;
    private bool _high;

    public static OnePoleFilter LowPass(float cutoffHz) { var f = new OnePoleFilter(); f.SetCutoff(cutoffHz); return f; }
    public static OnePoleFilter HighPass(float cutoffHz) { var f = LowPass(cutoffHz); f._high = true; return f; }

    public void SetCutoff(float hz)
    {
        hz = Math.Clamp(hz, 1f, AudioClip.SampleRate * 0.45f);
        // The clamped cutoff keeps this step between 0 and about 0.94, so Process never
        // overshoots.
        _a = 1f - MathF.Exp(-MathF.Tau * hz / AudioClip.SampleRate);
    }

    public float Process(float x)
    {
        _z += _a * (x - _z);
        return _high ? x - _z : _z;
    }
}
