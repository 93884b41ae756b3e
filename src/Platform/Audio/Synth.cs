using System.Runtime.CompilerServices;

namespace Trilane.Platform;

/// <summary>
/// Renders instruments into sample buffers and shapes buffers: mixing, echo, soft clipping,
/// fades and levels. All at <see cref="AudioClip.SampleRate"/>, mono, deterministic.
/// </summary>
public static class Synth
{
    public const int Rate = AudioClip.SampleRate;
    // Pitch and filter follow their envelopes in blocks of this many samples (under a millisecond):
    // pow() and tan() per sample would dominate the cost.
    private const int Block = 32;

    public static int Samples(float seconds) => Math.Max(0, (int)MathF.Ceiling(seconds * Rate));

    /// <summary>Frequency of a MIDI note number (69 is A4, 440 Hz).</summary>
    public static float MidiToHz(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    /// <summary>
    /// Adds one note of <paramref name="inst"/> into <paramref name="dst"/> from sample <paramref name="start"/>:
    /// held for <paramref name="gate"/> seconds, then its release. With <paramref name="wrap"/> a tail that
    /// runs past the end continues at the start (for seamless loops); otherwise it is cut.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void RenderNote(SynthInstrument inst, Glide pitch, float gate, float velocity, Span<float> dst, int start, bool wrap = false)
    {
        int length = dst.Length;
        if (length == 0 || inst.Layers.Length == 0) return;
        int total = Samples(inst.Envelope.Span(gate));
        if (!wrap) total = Math.Min(total, length - start);
        if (total <= 0) return;

        int layers = Math.Min(inst.Layers.Length, 8);
        Span<SynthOscillator> osc = stackalloc SynthOscillator[layers];
        Span<float> ratio = stackalloc float[layers];
        Span<float> fixedHz = stackalloc float[layers];
        Span<float> layerGain = stackalloc float[layers];
        for (int l = 0; l < layers; l++)
        {
            var layer = inst.Layers[l];
            osc[l] = new SynthOscillator(layer.Wave, layer.Duty, inst.Seed * 7919 + l * 104729 + 1, layer.Phase);
            ratio[l] = MathF.Pow(2f, layer.DetuneCents / 1200f) * layer.Ratio;
            fixedHz[l] = layer.FixedHz;
            layerGain[l] = layer.Gain;
        }

        var env = inst.Envelope;
        var fenvShape = inst.FilterEnvelope ?? env;
        var cutoff = inst.Cutoff;
        float envAmount = inst.CutoffEnvelopeAmount, q = inst.Resonance;
        var filter = inst.Filter is { } mode ? new StateVariableFilter(mode, cutoff.FromHz, q) : default;
        bool filtered = inst.Filter is not null;
        float gain = inst.Gain * velocity;
        bool gliding = pitch.Time > 0f && pitch.FromHz != pitch.ToHz;
        bool vibrato = inst.VibratoDepth > 0f && inst.VibratoHz > 0f;
        float vibDepth = inst.VibratoDepth, vibDelay = inst.VibratoDelay, vibRate = MathF.Tau * inst.VibratoHz;
        const float inv = 1f / Rate;

        // Pitch, vibrato and filter move in small blocks; the oscillators and envelope run per sample.
        float hz = pitch.At(0f);
        int w = ((start % length) + length) % length;
        for (int i = 0; i < total; i++)
        {
            float t = i * inv;
            if (i % Block == 0)
            {
                hz = gliding ? pitch.At(t) : pitch.ToHz;
                if (vibrato && t > vibDelay)
                {
                    float fadeIn = Math.Min(1f, (t - vibDelay) * 4f);
                    hz *= MathF.Pow(2f, vibDepth * fadeIn * MathF.Sin(vibRate * t) / 12f);
                }
                if (filtered) filter.Set(cutoff.At(t) * (1f + envAmount * fenvShape.At(t, gate)), q);
            }

            float s = 0f;
            for (int l = 0; l < layers; l++)
                s += osc[l].Next(fixedHz[l] > 0f ? fixedHz[l] : hz * ratio[l]) * layerGain[l];
            if (filtered) s = filter.Process(s);

            dst[w] += s * env.At(t, gate) * gain;
            if (++w == length) { if (!wrap) break; w = 0; }
        }
    }

    /// <summary>A note at one pitch.</summary>
    public static void RenderNote(SynthInstrument inst, float hz, float gate, float velocity, Span<float> dst, int start, bool wrap = false) =>
        RenderNote(inst, Glide.Constant(hz), gate, velocity, dst, start, wrap);

    /// <summary>Adds <paramref name="src"/> × <paramref name="gain"/> into <paramref name="dst"/> from <paramref name="offset"/> (cut at the end).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Mix(Span<float> dst, ReadOnlySpan<float> src, int offset = 0, float gain = 1f)
    {
        for (int i = 0; i < src.Length; i++)
        {
            int j = offset + i;
            if ((uint)j >= (uint)dst.Length) continue;
            dst[j] += src[i] * gain;
        }
    }

    /// <summary>
    /// Echo: each repeat <paramref name="delaySeconds"/> later and <paramref name="feedback"/> quieter,
    /// mixed in at <paramref name="mix"/>, darkened a little per repeat. With <paramref name="circular"/>
    /// the repeats wrap around, so a loop stays seamless.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Echo(Span<float> buf, float delaySeconds, float feedback, float mix, bool circular = false, float dampingHz = 5000f)
    {
        int n = buf.Length;
        int d = Math.Max(1, (int)(delaySeconds * Rate));
        if (n == 0 || d >= n) return;
        feedback = Math.Clamp(feedback, 0f, 0.95f);
        var dry = buf.ToArray();
        var line = new float[n];      // the signal travelling round the delay
        var damp = OnePoleFilter.LowPass(dampingHz);
        int passes = circular ? 2 : 1;
        for (int k = 0; k < n * passes; k++)
        {
            int i = k % n;
            int from = k - d;
            float back = from >= 0 ? line[from % n] : 0f;
            line[i] = dry[i] + feedback * damp.Process(back);
        }
        for (int i = 0; i < n; i++) buf[i] = dry[i] + mix * (line[i] - dry[i]);
    }

    /// <summary>
    /// Gentle saturation: louder parts round off instead of clipping hard. The result never leaves ±1
    /// (reached where input × <paramref name="drive"/> is 3); quiet parts are lifted by about <paramref name="drive"/>.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void SoftClip(Span<float> buf, float drive = 1.5f)
    {
        drive = Math.Max(0.01f, drive);
        for (int i = 0; i < buf.Length; i++) buf[i] = Saturate(buf[i] * drive);
    }

    // A rational tanh: smooth, odd, flat at ±1 beyond ±3, and far cheaper than MathF.Tanh.
    private static float Saturate(float x)
    {
        if (x >= 3f) return 1f;
        if (x <= -3f) return -1f;
        float x2 = x * x;
        return x * (27f + x2) / (27f + 9f * x2);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Peak(ReadOnlySpan<float> buf)
    {
        float p = 0f;
        foreach (var s in buf) p = Math.Max(p, MathF.Abs(s));
        return p;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Rms(ReadOnlySpan<float> buf)
    {
        if (buf.Length == 0) return 0f;
        double sum = 0;
        foreach (var s in buf) sum += s * s;
        return (float)Math.Sqrt(sum / buf.Length);
    }

    /// <summary>Scales so the loudest sample is <paramref name="peak"/>. Silence stays silence.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Normalize(Span<float> buf, float peak = 0.9f)
    {
        var p = Peak(buf);
        if (p < 1e-9f) return;
        var k = peak / p;
        for (int i = 0; i < buf.Length; i++) buf[i] *= k;
    }

    /// <summary>Short linear fades at both ends, so a one-shot starts and stops without a click.</summary>
    public static void FadeEdges(Span<float> buf, float fadeInSeconds = 0.001f, float fadeOutSeconds = 0.01f)
    {
        int a = Math.Min(buf.Length, Samples(fadeInSeconds));
        for (int i = 0; i < a; i++) buf[i] *= i / (float)a;
        int b = Math.Min(buf.Length, Samples(fadeOutSeconds));
        for (int i = 0; i < b; i++) buf[buf.Length - 1 - i] *= i / (float)b;
    }

    /// <summary>Cuts trailing near-silence (keeping a short tail) so clips end where they are heard.</summary>
    public static float[] TrimTail(float[] buf, float threshold = 1e-4f)
    {
        int end = buf.Length;
        while (end > 0 && MathF.Abs(buf[end - 1]) < threshold) end--;
        end = Math.Min(buf.Length, end + Samples(0.005f));
        return end == buf.Length ? buf : buf[..end];
    }

    /// <summary>Removes a constant offset (DC), which would otherwise thump at start and end.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void RemoveDc(Span<float> buf)
    {
        if (buf.Length == 0) return;
        double sum = 0;
        foreach (var s in buf) sum += s;
        float mean = (float)(sum / buf.Length);
        for (int i = 0; i < buf.Length; i++) buf[i] -= mean;
    }
}
