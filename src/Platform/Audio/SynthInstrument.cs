namespace Trilane.Platform;

/// <summary>One oscillator of an instrument, tuned relative to the note (or to a fixed pitch).</summary>
public sealed record SynthLayer(Waveform Wave, float Gain = 1f)
{
    /// <summary>Frequency multiple of the note: 2 is an octave up.</summary>
    public float Ratio { get; init; } = 1f;
    /// <summary>Fine tuning in cents; two layers a few cents apart make a chorus.</summary>
    public float DetuneCents { get; init; }
    /// <summary>When positive, this layer ignores the note and plays at this frequency (noise, clicks).</summary>
    public float FixedHz { get; init; }
    public float Duty { get; init; } = 0.5f;
    /// <summary>Start phase in cycles, to keep unison layers from adding up in phase.</summary>
    public float Phase { get; init; }
}

/// <summary>
/// A playable sound: layers of oscillators through one envelope and one filter. Notes of the
/// sequencer and one-off sound effects are both rendered from an instrument.
/// </summary>
public sealed record SynthInstrument
{
    /// <summary>The oscillators, summed; up to eight sound.</summary>
    public required SynthLayer[] Layers { get; init; }
    public Adsr Envelope { get; init; } = new(0.005f, 0.1f, 0.7f, 0.1f);
    public float Gain { get; init; } = 1f;
    /// <summary>No filter when null.</summary>
    public FilterMode? Filter { get; init; }
    /// <summary>Cutoff over the note's life (a constant unless it sweeps).</summary>
    public Glide Cutoff { get; init; } = Glide.Constant(8000f);
    /// <summary>How far the loudness envelope opens the filter: cutoff × (1 + amount × level).</summary>
    public float CutoffEnvelopeAmount { get; init; }
    /// <summary>When set, the filter follows this envelope instead of the loudness envelope.</summary>
    public Adsr? FilterEnvelope { get; init; }
    public float Resonance { get; init; } = 0.707f;
    public float VibratoHz { get; init; }
    /// <summary>Vibrato depth in semitones.</summary>
    public float VibratoDepth { get; init; }
    /// <summary>Seconds before vibrato starts to fade in, so short notes stay steady.</summary>
    public float VibratoDelay { get; init; } = 0.15f;
    /// <summary>Noise seed; the same seed renders the same sound.</summary>
    public int Seed { get; init; } = 1;
}
