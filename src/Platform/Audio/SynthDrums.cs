/*
 * Pairs one shared instrument per drum with a pitch glide and a hold time, ready to pass to
 * Synth.RenderNote. Get only selects and adds; the sound itself comes from the instrument's
 * layers, envelope and filter.
 */
using System.Runtime.CompilerServices;

namespace Trilane.Platform;

public enum DrumSound { Kick, Snare, ClosedHat, OpenHat, Clap, Shaker }

/// <summary>The drum kit: kicks from falling sines, snares and hats from filtered noise.</summary>
public static class SynthDrums
{
    /// <summary>
    /// Both layers follow the glide from Get, the triangle an octave above the sine: 300 Hz falling
    /// to 96 Hz.
    /// </summary>
    private static readonly SynthInstrument s_kick = new()
    {
        Layers = [new SynthLayer(Waveform.Sine), new SynthLayer(Waveform.Triangle, 0.15f) { Ratio = 2f }],
        Envelope = new Adsr(0.001f, 0.32f, 0f, 0.02f),
        Gain = 1f,
    };

    /// <summary>
    /// FixedHz at the sample rate makes the oscillator draw a new random value each sample, so only
    /// the triangle follows the glide.
    /// </summary>
    private static readonly SynthInstrument s_snare = new()
    {
        Layers = [new SynthLayer(Waveform.Noise, 0.8f) { FixedHz = Synth.Rate }, new SynthLayer(Waveform.Triangle, 0.5f)],
        Envelope = new Adsr(0.001f, 0.16f, 0f, 0.03f),
        Filter = FilterMode.BandPass,
        Cutoff = Glide.Constant(2200f),
        Resonance = 0.8f,
        Gain = 1.1f,
        Seed = 11,
    };

    private static readonly SynthInstrument s_closedHat = new()
    {
        Layers = [new SynthLayer(Waveform.Noise) { FixedHz = Synth.Rate }],
        Envelope = new Adsr(0.001f, 0.045f, 0f, 0.01f),
        Filter = FilterMode.HighPass,
        Cutoff = Glide.Constant(7500f),
        Gain = 0.5f,
        Seed = 23,
    };

    /// <summary>
    /// Must stay below s_closedHat: static fields initialise in textual order, and the copy would
    /// otherwise read null. Layers, filter and cutoff carry over.
    /// </summary>
    private static readonly SynthInstrument s_openHat = s_closedHat with { Envelope = new Adsr(0.002f, 0.25f, 0f, 0.05f), Gain = 0.35f, Seed = 29 };

    private static readonly SynthInstrument s_clap = new()
    {
        Layers = [new SynthLayer(Waveform.Noise) { FixedHz = Synth.Rate }],
        Envelope = new Adsr(0.004f, 0.12f, 0f, 0.03f),
        Filter = FilterMode.BandPass,
        Cutoff = Glide.Constant(1500f),
        Resonance = 1.2f,
        Gain = 1.2f,
        Seed = 31,
    };

    /// <summary>
    /// The 12 ms attack makes the noise swell in, where the hats start within 2 ms.
    /// </summary>
    private static readonly SynthInstrument s_shaker = new()
    {
        Layers = [new SynthLayer(Waveform.Noise) { FixedHz = Synth.Rate }],
        Envelope = new Adsr(0.012f, 0.05f, 0f, 0.02f),
        Filter = FilterMode.BandPass,
        Cutoff = Glide.Constant(6000f),
        Resonance = 0.9f,
        Gain = 0.45f,
        Seed = 37,
    };

    /// <summary>Instrument, pitch movement and hold time of a drum hit.</summary>
    public static (SynthInstrument instrument, Glide pitch, float gate) Get(DrumSound drum)
    {
        // Constant(1f) is never heard, since those instruments have only FixedHz layers. Shaker
        // and undefined values share the last arm. The kick reaches 48 Hz after 0.09 s of its
        // 0.321 s hold and stays there.
        var (inst, pitch) = drum switch
        {
            DrumSound.Kick => (s_kick, new Glide(150f, 48f, 0.09f)),
            DrumSound.Snare => (s_snare, new Glide(240f, 180f, 0.05f)),
            DrumSound.ClosedHat => (s_closedHat, Glide.Constant(1f)),
            DrumSound.OpenHat => (s_openHat, Glide.Constant(1f)),
            DrumSound.Clap => (s_clap, Glide.Constant(1f)),
            _ => (s_shaker, Glide.Constant(1f)),
        };
        // A hit is held through its attack and decay, then lets go.
        return (inst, pitch, inst.Envelope.Attack + inst.Envelope.Decay);
    }
}
