/*
 * Builds the looping music as one buffer of samples. Song holds a chord, a bass root and a melody
 * for each bar, and Render walks it once, placing notes and drums on a SynthSequencer by absolute
 * step. The rendered loop then goes through echo, DC removal, levelling and soft clipping in
 * place. GameSounds.CreateAll sets the final peak, so the gains here set the balance between the
 * parts, not the loudness of the clip.
 */
using Trilane.Platform;

namespace Trilane;

/// <summary>
/// The looping music: 16 bars in C major at an easy tempo. A soft pad holds the chords, plucked
/// off-beat stabs and a bouncing bass keep it moving, a bell melody sings over the top and light
/// drums tick underneath. Rendered as a loop, so it repeats without a seam.
/// </summary>
internal static class GameMusic
{
    public const float Bpm = 112f;
    /// <summary>
    /// Must equal Song.Length: the sequencer is sized by this number, while Render loops over Song.
    /// </summary>
    public const int Bars = 16;

    /// <summary>
    /// Melody steps count sixteenths of the bar from 0, and step + len stays within 16: (10, 6, 79)
    /// ends with its bar. Notes are MIDI numbers, 60 being middle C.
    /// </summary>
    private readonly record struct Bar(int[] Chord, int Bass, (int step, int len, int note)[] Melody);

    /// <summary>
    /// The voicings stay between 59 and 69, so the pad moves by small steps while Bar.Bass gives
    /// the root. Static initialisers run in textual order, so these must stand above Song or its
    /// bars would hold null chords. Bars share the arrays, so don't write to them.
    /// </summary>
    private static readonly int[] C = [60, 64, 67], G = [59, 62, 67], Am = [60, 64, 69], F = [60, 65, 69], Em = [59, 64, 67];

    private static readonly Bar[] Song =
    [
        // A: the tune.
        new(C, 48, [(0, 2, 76), (2, 2, 79), (4, 4, 84), (8, 2, 83), (10, 2, 79), (12, 4, 76)]),
        new(G, 43, [(0, 2, 74), (2, 2, 79), (4, 4, 83), (8, 2, 81), (10, 6, 79)]),
        new(Am, 45, [(0, 2, 84), (2, 2, 83), (4, 4, 81), (8, 4, 76), (12, 4, 81)]),
        new(F, 41, [(0, 4, 77), (4, 2, 81), (6, 2, 84), (8, 4, 81), (12, 4, 79)]),
        new(C, 48, [(0, 2, 76), (2, 2, 79), (4, 4, 84), (8, 2, 83), (10, 2, 79), (12, 4, 76)]),
        new(G, 43, [(0, 2, 74), (2, 2, 79), (4, 4, 83), (8, 2, 81), (10, 6, 79)]),
        new(F, 41, [(0, 4, 81), (4, 2, 79), (6, 2, 77), (8, 4, 76), (12, 4, 77)]),
        new(G, 43, [(0, 6, 79), (6, 2, 74), (8, 8, 79)]),
        // B: longer notes over a sparkling arpeggio.
        new(Am, 45, [(0, 6, 81), (6, 2, 84), (8, 8, 88)]),
        new(F, 41, [(0, 4, 84), (4, 4, 81), (8, 8, 77)]),
        new(C, 48, [(0, 4, 79), (4, 4, 76), (8, 4, 79), (12, 4, 84)]),
        new(G, 43, [(0, 8, 83), (8, 8, 86)]),
        new(Am, 45, [(0, 4, 84), (4, 2, 83), (6, 2, 81), (8, 8, 76)]),
        new(F, 41, [(0, 2, 77), (2, 2, 81), (4, 4, 84), (8, 4, 81), (12, 4, 77)]),
        new(Em, 40, [(0, 4, 79), (4, 4, 83), (8, 4, 86), (12, 4, 83)]),
        new(G, 43, [(0, 8, 79), (8, 2, 81), (10, 2, 83), (12, 4, 86)]),
    ];

    private static readonly SynthInstrument Pad = new()
    {
        Layers = [new SynthLayer(Waveform.Saw, 0.5f), new SynthLayer(Waveform.Saw, 0.5f) { DetuneCents = 11f, Phase = 0.37f }],
        Envelope = new Adsr(0.25f, 0.6f, 0.6f, 0.5f),
        Filter = FilterMode.LowPass, Cutoff = Glide.Constant(1400f), Resonance = 0.6f,
        Gain = 0.28f,
    };

    private static readonly SynthInstrument Stab = new()
    {
        Layers = [new SynthLayer(Waveform.Square, 0.6f) { Duty = 0.3f }, new SynthLayer(Waveform.Triangle, 0.5f) { Ratio = 2f }],
        Envelope = new Adsr(0.003f, 0.16f, 0f, 0.05f),
        Filter = FilterMode.LowPass, Cutoff = Glide.Constant(900f), CutoffEnvelopeAmount = 3f, Resonance = 0.8f,
        Gain = 0.33f,
    };

    private static readonly SynthInstrument BassSynth = new()
    {
        Layers = [new SynthLayer(Waveform.Triangle), new SynthLayer(Waveform.Square, 0.3f) { Duty = 0.5f }],
        Envelope = new Adsr(0.004f, 0.15f, 0.55f, 0.06f),
        Filter = FilterMode.LowPass, Cutoff = Glide.Constant(500f), CutoffEnvelopeAmount = 1.5f, Resonance = 0.9f,
        Gain = 0.7f,
    };

    private static readonly SynthInstrument Lead = new()
    {
        Layers = [new SynthLayer(Waveform.Sine), new SynthLayer(Waveform.Triangle, 0.25f) { Ratio = 2f }, new SynthLayer(Waveform.Sine, 0.1f) { Ratio = 3.01f }],
        Envelope = new Adsr(0.005f, 0.3f, 0.45f, 0.18f),
        Filter = FilterMode.LowPass, Cutoff = Glide.Constant(2800f), CutoffEnvelopeAmount = 1f,
        VibratoHz = 5f, VibratoDepth = 0.12f, VibratoDelay = 0.22f,
        Gain = 0.42f,
    };

    private static readonly SynthInstrument Arp = GameSounds.Bell(0.22f, 0.16f);

    public static float[] Render()
    {
        var seq = new SynthSequencer(Bpm, Bars);
        int spb = seq.StepsPerBar;
        for (int b = 0; b < Song.Length; b++)
        {
            var bar = Song[b];
            int at = b * spb;
            // From bar 8 an arpeggio replaces the stabs. It cycles the three chord notes on even
            // steps, one octave up, then two octaves up from step 8. Over Am that gives 72, 76,
            // 81, 72, then 88, 93, 84, 88.
            bool partB = b >= 8;

            seq.Chord(Pad, at, spb, 1f, bar.Chord);
            if (!partB)
                for (int s = 2; s < spb; s += 4) seq.Chord(Stab, at + s, 1.5f, 0.9f, bar.Chord);
            else
                for (int s = 0; s < spb; s += 2) seq.Note(Arp, at + s, 1f, bar.Chord[(s / 2) % bar.Chord.Length] + 12 + (s >= 8 ? 12 : 0), 0.9f);

            // Bass: root, root, fifth, octave — a gentle bounce.
            seq.Note(BassSynth, at + 0, 3, bar.Bass, 1f);
            seq.Note(BassSynth, at + 6, 2, bar.Bass, 0.8f);
            seq.Note(BassSynth, at + 8, 3, bar.Bass + 7, 0.9f);
            seq.Note(BassSynth, at + 12, 2, bar.Bass + 12, 0.75f);

            // Ending half a step early leaves a gap before the next note, so len must be more than
            // 0.5.
            foreach (var (step, len, note) in bar.Melody) seq.Note(Lead, at + step, len - 0.5f, note, 0.9f);

            seq.Drum(DrumSound.Kick, at + 0, 0.9f);
            seq.Drum(DrumSound.Kick, at + 8, 0.8f);
            // Bars 3, 7, 11 and 15 close a four-bar phrase with this extra kick; 7 and 15 add an
            // open hat on the same step.
            if (b % 4 == 3) seq.Drum(DrumSound.Kick, at + 14, 0.5f);
            seq.Drum(DrumSound.Clap, at + 4, 0.45f);
            seq.Drum(DrumSound.Clap, at + 12, 0.5f);
            for (int s = 2; s < spb; s += 4) seq.Drum(DrumSound.ClosedHat, at + s, 0.55f);
            if (partB) for (int s = 0; s < spb; s++) seq.Drum(DrumSound.Shaker, at + s, s % 2 == 0 ? 0.35f : 0.2f);
            if (b % 8 == 7) seq.Drum(DrumSound.OpenHat, at + 14, 0.6f);
        }
        var buf = seq.Render(loop: true);
        // The delay follows the tempo at three quarters of a beat: 60 / 112 * 0.75 = 0.40 s. Being
        // circular, it carries repeats past the end round to the start, so the loop still joins.
        Synth.Echo(buf, 60f / Bpm * 0.75f, 0.28f, 0.18f, circular: true, dampingHz: 3500f);
        Synth.RemoveDc(buf);
        // Level first, so the saturation only rounds the loudest drum hits instead of squashing the mix.
        Synth.Normalize(buf, 1f);
        Synth.SoftClip(buf, 1.1f);
        return buf;
    }
}
