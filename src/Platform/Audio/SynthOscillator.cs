using System.Runtime.CompilerServices;

namespace Trilane.Platform;

public enum Waveform { Sine, Triangle, Square, Saw, Noise }

/// <summary>
/// One oscillator: a phase that advances by frequency each sample. Square and saw are band-limited
/// with polyBLEP corrections, so high notes stay clean instead of fizzing. Noise is seeded.
/// </summary>
public struct SynthOscillator
{
    private double _phase;          // 0..1
    private FastRandom _noise;
    private float _lastNoise;

    public SynthOscillator(Waveform shape, float duty = 0.5f, int seed = 1, float phase = 0f)
    {
        Shape = shape;
        Duty = Math.Clamp(duty, 0.02f, 0.98f);
        _noise = new FastRandom(seed);
        _phase = phase - MathF.Floor(phase);
        _lastNoise = 0f;
    }

    public Waveform Shape;
    /// <summary>Fraction of the period a square wave is high.</summary>
    public float Duty;

    /// <summary>The next sample in [-1, 1] at <paramref name="hz"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Next(float hz)
    {
        double dt = hz / (double)AudioClip.SampleRate;
        if (dt < 0) dt = 0; else if (dt > 0.5) dt = 0.5;
        float t = (float)_phase;
        float dtf = (float)dt;
        float y;
        switch (Shape)
        {
            case Waveform.Sine:
                y = MathF.Sin(t * MathF.Tau);
                break;
            case Waveform.Triangle:
                // Harmonics fall off fast enough that a plain triangle barely aliases. Starts at 0, rising.
                float u = t + 0.25f; if (u >= 1f) u -= 1f;
                y = u < 0.5f ? 4f * u - 1f : 3f - 4f * u;
                break;
            case Waveform.Square:
                y = Square(t, dtf, Duty);
                break;
            case Waveform.Saw:
                y = 2f * t - 1f - PolyBlep(t, dtf);
                break;
            default:
                // Noise pitched by sample-and-hold: at 44.1 kHz it is white, lower rates make it grainy.
                if (_phase + dt >= 1.0 || hz >= AudioClip.SampleRate * 0.5f) _lastNoise = _noise.Signed();
                y = _lastNoise;
                break;
        }
        _phase += dt;
        if (_phase >= 1.0) _phase -= 1.0;
        return y;
    }

    private static float Square(float t, float dt, float duty)
    {
        float y = t < duty ? 1f : -1f;
        y += PolyBlep(t, dt);
        float t2 = t - duty; if (t2 < 0f) t2 += 1f;
        y -= PolyBlep(t2, dt);
        return y;
    }

    private static float PolyBlep(float t, float dt)
    {
        if (dt <= 0f) return 0f;
        if (t < dt) { t /= dt; return t + t - t * t - 1f; }
        if (t > 1f - dt) { t = (t - 1f) / dt; return t * t + t + t + 1f; }
        return 0f;
    }
}
