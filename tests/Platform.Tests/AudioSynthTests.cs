/*
 * Checks the synthesis code by measuring the samples it produces, without an engine or a device.
 * Pitch is read from rising zero crossings, level from peak and RMS, and timing from where sound
 * appears in a buffer. Tone renders an oscillator into a buffer, and GainThrough sends such a tone
 * through a filter to measure how much of it is left. Filters carry state from sample to sample,
 * so each measurement needs a newly made one.
 */
namespace Trilane.Platform.Tests;

public class AudioSynthTests
{
    /// <summary>
    /// One second of sound is Rate samples, so cycles counted in a buffer of that size read
    /// directly as hertz.
    /// </summary>
    private const int Rate = AudioClip.SampleRate;

    private static float[] Tone(Waveform w, float hz, float seconds = 1f, float duty = 0.5f)
    {
        var osc = new SynthOscillator(w, duty, seed: 3);
        var buf = new float[(int)(seconds * Rate)];
        // Each call moves the oscillator on by one sample, so it must be called once per sample
        // and in order.
        for (int i = 0; i < buf.Length; i++) buf[i] = osc.Next(hz);
        return buf;
    }

    private static int RisingZeroCrossings(ReadOnlySpan<float> s)
    {
        int n = 0;
        // Counts a step from below zero to zero or above. A sample of exactly 0 is counted once,
        // because the next pair no longer starts below zero.
        for (int i = 1; i < s.Length; i++) if (s[i - 1] < 0f && s[i] >= 0f) n++;
        return n;
    }

    [Theory]
    [InlineData(Waveform.Sine, 440f, 0.5f)]
    [InlineData(Waveform.Triangle, 440f, 0.5f)]
    [InlineData(Waveform.Square, 440f, 0.5f)]
    [InlineData(Waveform.Square, 220f, 0.25f)]
    [InlineData(Waveform.Saw, 880f, 0.5f)]
    [InlineData(Waveform.Sine, 4000f, 0.5f)]
    public void Oscillators_play_their_pitch_at_full_scale_without_offset(Waveform w, float hz, float duty)
    {
        var s = Tone(w, hz, duty: duty);
        // The tone lasts one second, so crossings equal its frequency; 2 either way allows for
        // cut-off cycles at the ends.
        Assert.InRange(RisingZeroCrossings(s), hz - 2, hz + 2);
        Assert.InRange(Synth.Peak(s), 0.95f, 1.15f);
        float mean = s.Average();
        // With a duty of 0.25 the wave is at 1 for a quarter and at -1 for the rest: 2 * 0.25 - 1
        // = -0.5.
        float expected = w == Waveform.Square ? 2f * duty - 1f : 0f;   // a square's mean is set by its duty
        Assert.Equal(expected, mean, 0.02f);
    }

    [Fact]
    public void Noise_is_repeatable_per_seed_and_white()
    {
        // Passing the sample rate as the pitch makes one cycle last one sample.
        float[] Noise(int seed) { var o = new SynthOscillator(Waveform.Noise, seed: seed); var b = new float[Rate]; for (int i = 0; i < b.Length; i++) b[i] = o.Next(Rate); return b; }
        Assert.Equal(Noise(7), Noise(7));
        Assert.NotEqual(Noise(7), Noise(8));
        var n = Noise(7);
        Assert.Equal(1f / MathF.Sqrt(3f), Synth.Rms(n), 0.02f);       // uniform in [-1, 1]
        // In white noise neighbouring samples are independent: one is negative and the next not
        // with a chance of 1/2 * 1/2, giving Rate / 4 crossings.
        Assert.InRange(RisingZeroCrossings(n), Rate / 4 - 500, Rate / 4 + 500);
    }

    [Theory]
    [InlineData(0.00f, 1f, 0f)]          // start of attack
    [InlineData(0.05f, 1f, 0.5f)]        // half way up
    [InlineData(0.10f, 1f, 1f)]          // peak
    [InlineData(0.30f, 1f, 0.5f)]        // decayed to sustain
    [InlineData(0.90f, 1f, 0.5f)]        // held
    [InlineData(1.10f, 1f, 0.125f)]      // half way through the release (quadratic)
    [InlineData(1.20f, 1f, 0f)]          // released
    [InlineData(0.10f, 0.05f, 0.28125f)] // let go during the attack: releases from where it was (0.5)
    public void Adsr_levels(float t, float gate, float level)
    {
        // Attack 0.1 s, decay 0.2 s, sustain level 0.5, release 0.2 s. Halfway through the release
        // the level is 0.5 * 0.5^2 = 0.125. Let go at 0.05 s, the attack has reached 0.5; at 0.10
        // s a quarter of the release is over, leaving 0.5 * 0.75^2 = 0.28125.
        var env = new Adsr(0.1f, 0.2f, 0.5f, 0.2f);
        Assert.Equal(level, env.At(t, gate), 1e-3f);
    }

    [Fact]
    public void Glides_move_evenly_in_pitch()
    {
        // 100 to 400 Hz is two octaves, so the midpoint is 200 Hz; a glide linear in hertz would
        // pass 250.
        var g = new Glide(100f, 400f, 1f);
        Assert.Equal(100f, g.At(0f), 1e-3f);
        Assert.Equal(200f, g.At(0.5f), 1e-2f);          // halfway in time is halfway in octaves
        // Past its duration the glide stays at the end pitch.
        Assert.Equal(400f, g.At(2f), 1e-3f);
    }

    private static float GainThrough(Func<float, float> filter, float hz)
    {
        var s = Tone(Waveform.Sine, hz, 0.5f);
        for (int i = 0; i < s.Length; i++) s[i] = filter(s[i]);
        // A full-scale sine has an RMS of 1/sqrt(2), so the factor turns the result into a gain
        // where 1 means unchanged. The first half is left out because the filter is still
        // settling.
        return Synth.Rms(s.AsSpan(s.Length / 2)) * MathF.Sqrt(2f);   // steady half only
    }

    [Fact]
    public void Filters_pass_and_stop_the_right_bands()
    {
        var lp = OnePoleFilter.LowPass(500f);
        var hp = OnePoleFilter.HighPass(500f);
        Assert.True(GainThrough(lp.Process, 100f) > 0.9f);
        // Made anew so that nothing left over from the 100 Hz tone reaches this measurement.
        lp = OnePoleFilter.LowPass(500f);
        Assert.True(GainThrough(lp.Process, 8000f) < 0.1f);
        // At a fifth of the cutoff a one-pole high-pass still lets about 0.2 through, hence the
        // loose bound.
        Assert.True(GainThrough(hp.Process, 100f) < 0.25f);

        var svfLow = new StateVariableFilter(FilterMode.LowPass, 1000f, 0.707f);
        Assert.True(GainThrough(svfLow.Process, 8000f) < 0.03f);    // 12 dB/octave: steeper than one pole
        var svfHigh = new StateVariableFilter(FilterMode.HighPass, 1000f, 0.707f);
        Assert.True(GainThrough(svfHigh.Process, 100f) < 0.03f);

        var resonant = new StateVariableFilter(FilterMode.LowPass, 1000f, 4f);
        Assert.True(GainThrough(resonant.Process, 1000f) > 3f);        // rings at its cutoff
        var band = new StateVariableFilter(FilterMode.BandPass, 1000f, 2f);
        var atCentre = GainThrough(band.Process, 1000f);
        band = new StateVariableFilter(FilterMode.BandPass, 1000f, 2f);
        Assert.True(atCentre > 5f * GainThrough(band.Process, 8000f));
    }

    [Fact]
    public void Echo_repeats_an_impulse_at_the_delay_each_quieter_and_wraps_when_circular()
    {
        var buf = new float[Rate];
        buf[0] = 1f;
        Synth.Echo(buf, 0.1f, 0.5f, 1f, circular: false, dampingHz: 20000f);
        int d = Rate / 10;
        Assert.Equal(1f, buf[0]);
        // Searches a short window for the peak, since damping in the echo path can smear the
        // impulse over several samples.
        Assert.Equal(0.5f, buf[d..(d + 20)].Max(), 0.05f);
        // The second echo has been through the feedback of 0.5 twice: 0.5 * 0.5 = 0.25.
        Assert.Equal(0.25f, buf[(2 * d)..(2 * d + 20)].Max(), 0.05f);

        var loop = new float[Rate];
        loop[^10] = 1f;                                  // near the end: its echo belongs at the start
        Synth.Echo(loop, 0.1f, 0.5f, 1f, circular: true, dampingHz: 20000f);
        // The impulse sits 10 samples before the end, so its echo lands d samples later at index d
        // - 10 after wrapping.
        Assert.Equal(0.5f, loop[(d - 30)..(d + 10)].Max(), 0.05f);
    }

    [Fact]
    public void Soft_clip_keeps_small_signals_and_bounds_large_ones()
    {
        var buf = new[] { 0.01f, -0.01f, 1f, 5f, -5f, 0.5f };
        Synth.SoftClip(buf, 1.5f);
        Assert.All(buf, s => Assert.InRange(s, -1f, 1f));
        Assert.Equal(1f, buf[3]);                        // far past the knee: flat at 1
        Assert.InRange(buf[2], 0.9f, buf[3]);            // monotonic on the way there
        Assert.InRange(buf[5], 0.6f, buf[2]);            // the middle is lifted, not cut
        // Near zero the curve is almost a straight line with the drive as its slope: 0.01 * 1.5 =
        // 0.015.
        Assert.Equal(0.015f, buf[0], 1e-4f);
        // The curve treats both signs alike, so it adds no offset to a symmetric signal.
        Assert.Equal(-buf[0], buf[1]);
    }

    private static readonly SynthInstrument Beep = new()
    {
        Layers = [new SynthLayer(Waveform.Sine)],
        Envelope = new Adsr(0.001f, 0.01f, 1f, 0.1f),
    };

    [Fact]
    public void Sequencer_lays_notes_on_the_grid_and_a_loop_wraps_tails_to_the_start()
    {
        var seq = new SynthSequencer(bpm: 120, bars: 1);          // 16 steps of 1/8 s = 2 s
        Assert.Equal(2 * Rate, seq.LengthSamples);
        seq.Note(Beep, step: 4, lengthSteps: 1, midi: 69);
        // Starts at 1.875 s and is held until 2.125 s, then releases for 0.1 s, so about 0.225 s
        // falls beyond the 2 s loop.
        seq.Note(Beep, step: 15, lengthSteps: 2, midi: 69);        // held past the end of the bar
        var loop = seq.Render(loop: true);
        var once = seq.Render(loop: false);
        Assert.Equal(loop.Length, seq.LengthSamples);
        // Played once, the render grows to hold that tail instead of cutting it.
        Assert.True(once.Length > loop.Length);

        // The window opens at 0.25 s, just after the wrapped tail has died away, and closes 100
        // samples short of step 4.
        Assert.Equal(0f, Synth.Peak(loop.AsSpan(Rate / 4, Rate / 4 - 100)), 1e-6f);      // silent before step 4
        Assert.True(Synth.Peak(loop.AsSpan(Rate / 2, 2000)) > 0.5f);                      // sounding from step 4
        Assert.True(Synth.Peak(loop.AsSpan(0, 2000)) > 0.5f);                             // the held note wrapped round
        Assert.Equal(0f, Synth.Peak(once.AsSpan(0, 2000)), 1e-6f);                       // but not when played once

        Assert.Equal(seq.Render(), seq.Render());                                        // deterministic
    }

    [Fact]
    public void Clips_silence_bad_samples_and_convert_to_16_bit()
    {
        using var cap = Log.Capture();
        var c = new AudioClip("bad", [0.5f, float.NaN, float.PositiveInfinity, -1.5f]);
        // Samples scale by 32768, so 0.5 becomes 16384. NaN and infinity become 0, and -1.5 is
        // limited to -1, giving -32768.
        Assert.Equal([16384, 0, 0, -32768], c.ToPcm16().Select(x => (int)x));
        // Two bad samples produce one error for the clip, not one each.
        Assert.Single(cap.At(LogLevel.Error));
        var back = AudioClip.FromPcm16("pcm", [16384, -32768]);
        Assert.Equal([0.5f, -1f], back.Samples.ToArray());
        Assert.Equal(2f / AudioClip.SampleRate, back.Length, 1e-9f);
    }
}
