/*
 * Renders the game's sound clips from code and returns them by name. CreateAll runs a table of
 * recipes in parallel; each recipe allocates or obtains a sample buffer, mixes a few short
 * SynthInstrument notes into it at chosen offsets, and hands it back for trimming, edge fades and
 * levelling. The music comes from GameMusic.Render, which in turn borrows Bell from here. A recipe
 * that throws yields a short silent clip, so its name is still in the result.
 */
using Trilane.Platform;

namespace Trilane;

/// <summary>
/// The game's sound effects, synthesised at start-up from the recipes below. Each clip is
/// rendered, cleaned at its edges and levelled, so they sit together in the mix.
/// </summary>
public static class GameSounds
{
    /// <summary>
    /// Names the clip and also marks it in CreateAll as the one that must keep its exact length.
    /// </summary>
    public const string Music = "music";

    /// <summary>Every clip by name: footsteps, body thumps, push, plug in/out, level end, gem, win and the music loop.</summary>
    public static Dictionary<string, AudioClip> CreateAll()
    {
        // Each peak is the level the finished clip is normalised to, so it sets loudness against
        // the other clips: footsteps at 0.45 sit well under the win fanfare at 0.85. Gains inside
        // a recipe just balance its own layers.
        var recipes = new (string name, Func<float[]> render, float peak)[]
        {
            ("stepSound1", () => Step(seed: 1, cutoff: 1500f, thudHz: 105f), 0.45f),
            ("stepSound2", () => Step(seed: 2, cutoff: 1800f, thudHz: 96f), 0.45f),
            ("stepSound3", () => Step(seed: 3, cutoff: 1300f, thudHz: 112f), 0.45f),
            ("stepSound4", () => Step(seed: 4, cutoff: 2000f, thudHz: 100f), 0.45f),
            ("stepBodySound1", () => BodyThump(seed: 5, startHz: 130f, cutoff: 700f), 0.7f),
            ("stepBodySound2", () => BodyThump(seed: 6, startHz: 115f, cutoff: 600f), 0.7f),
            ("stepBodySound3", () => BodyThump(seed: 7, startHz: 145f, cutoff: 800f), 0.7f),
            ("pushForce", PushForce, 0.8f),
            ("plugIn", PlugIn, 0.75f),
            ("plugOut", PlugOut, 0.65f),
            ("levelEndSound", LevelEnd, 0.8f),
            ("collectGem", CollectGem, 0.7f),
            ("winSound", Win, 0.85f),
            (Music, GameMusic.Render, 0.8f),
        };

        // Each parallel iteration writes its own slot, so no lock is needed; the dictionary, which
        // does not support concurrent writers, is filled afterwards on one thread.
        var clips = new AudioClip[recipes.Length];
        // The music dominates the cost; rendering side by side keeps start-up short.
        Parallel.For(0, recipes.Length, i =>
        {
            var (name, render, peak) = recipes[i];
            float[] samples;
            try
            {
                samples = render();
                // The music is left out because trimming would shift its loop point and fading
                // would put a dip at the seam. Levelling comes last, so the peak is measured on
                // what will be played.
                if (name != Music) { samples = Synth.TrimTail(samples); Synth.FadeEdges(samples); }
                Synth.Normalize(samples, peak);
            }
            catch (Exception e)
            {
                Log.Error($"Sound '{name}' failed to render ({e.Message}); it stays silent");
                samples = new float[Synth.Samples(0.05f)];
            }
            clips[i] = new AudioClip(name, samples);
        });

        var map = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
        // Lookups are case-sensitive, and a repeated name would silently replace the earlier clip.
        foreach (var c in clips) map[c.Name] = c;
        return map;
    }

    // A soft footstep: a muffled scuff of noise over a low, short thud.
    private static float[] Step(int seed, float cutoff, float thudHz)
    {
        // The buffer must outlast the latest layer. The second contact starts at 0.035 + seed *
        // 0.004 s, so 0.051 s for seed 4; with 0.03 s held and 0.02 s of release it ends near 0.10
        // s, inside 0.14 s.
        var buf = new float[Synth.Samples(0.14f)];
        // FixedHz ties the noise to the sample rate instead of the note, so the frequency of 1
        // passed with it below does not pitch it. The seed is scaled by 13 here and 31 for the
        // second contact, which keeps the two bursts from being the same noise.
        var scuff = new SynthInstrument
        {
            Layers = [new SynthLayer(Waveform.Noise) { FixedHz = Synth.Rate }],
            Envelope = new Adsr(0.004f, 0.06f, 0f, 0.02f),
            Filter = FilterMode.LowPass, Cutoff = new Glide(cutoff, cutoff * 0.5f, 0.08f), Resonance = 0.6f,
            Gain = 0.6f, Seed = seed * 13,
        };
        var thud = new SynthInstrument
        {
            Layers = [new SynthLayer(Waveform.Sine)],
            Envelope = new Adsr(0.002f, 0.07f, 0f, 0.02f),
            Gain = 0.9f,
        };
        Synth.RenderNote(scuff, 1f, 0.064f, 1f, buf, 0);
        // The pitch falls from 1.4 times thudHz, for example 147 Hz to 105 Hz in 0.03 s, which
        // gives the thud its knock.
        Synth.RenderNote(thud, new Glide(thudHz * 1.4f, thudHz, 0.03f), 0.072f, 1f, buf, 0);
        // A faint second contact (heel, then toe) varies with the seed.
        Synth.RenderNote(scuff with { Gain = 0.25f, Seed = seed * 31 }, 1f, 0.03f, 1f, buf, Synth.Samples(0.035f + seed * 0.004f));
        return buf;
    }

    // A body landing: a heavier, deeper drop with a dull slap.
    private static float[] BodyThump(int seed, float startHz, float cutoff)
    {
        var buf = new float[Synth.Samples(0.35f)];
        var boom = new SynthInstrument
        {
            Layers = [new SynthLayer(Waveform.Sine), new SynthLayer(Waveform.Triangle, 0.2f) { Ratio = 1.5f }],
            Envelope = new Adsr(0.002f, 0.22f, 0f, 0.05f),
        };
        // The low-pass closes to 40% of its start, such as 700 Hz to 280 Hz, so the slap dulls as
        // it fades.
        var slap = new SynthInstrument
        {
            Layers = [new SynthLayer(Waveform.Noise) { FixedHz = Synth.Rate }],
            Envelope = new Adsr(0.002f, 0.09f, 0f, 0.03f),
            Filter = FilterMode.LowPass, Cutoff = new Glide(cutoff, cutoff * 0.4f, 0.1f),
            Gain = 0.7f, Seed = seed * 17,
        };
        // The three variants start at different pitches, 115 to 145 Hz, but all sink to 45 Hz.
        Synth.RenderNote(boom, new Glide(startHz, 45f, 0.12f), 0.22f, 1f, buf, 0);
        Synth.RenderNote(slap, 1f, 0.09f, 1f, buf, 0);
        return buf;
    }

    // Air rushing past, then a thump as the push lands.
    private static float[] PushForce()
    {
        var buf = new float[Synth.Samples(0.6f)];
        var whoosh = new SynthInstrument
        {
            Layers = [new SynthLayer(Waveform.Noise) { FixedHz = Synth.Rate }],
            Envelope = new Adsr(0.14f, 0.2f, 0f, 0.08f),
            Filter = FilterMode.BandPass, Cutoff = new Glide(350f, 2600f, 0.22f), Resonance = 1.6f,
            Gain = 1.2f, Seed = 41,
        };
        var thump = new SynthInstrument
        {
            Layers = [new SynthLayer(Waveform.Sine), new SynthLayer(Waveform.Sine, 0.25f) { Ratio = 2.01f }],
            Envelope = new Adsr(0.002f, 0.2f, 0f, 0.05f),
            Gain = 1f,
        };
        Synth.RenderNote(whoosh, 1f, 0.34f, 1f, buf, 0);
        // Starts at 0.17 s, just after the whoosh has finished its 0.14 s attack, so the hit lands
        // as the air begins to fade. Moving one of these times means moving the other.
        Synth.RenderNote(thump, new Glide(140f, 50f, 0.1f), 0.2f, 0.9f, buf, Synth.Samples(0.17f));
        return buf;
    }

    // A bright, round pop with a tiny click on top: a quick upward blip.
    private static float[] PlugIn()
    {
        var buf = new float[Synth.Samples(0.3f)];
        var pop = new SynthInstrument
        {
            Layers = [new SynthLayer(Waveform.Sine), new SynthLayer(Waveform.Triangle, 0.3f) { Ratio = 2f }],
            Envelope = new Adsr(0.001f, 0.11f, 0f, 0.04f),
        };
        var click = new SynthInstrument
        {
            Layers = [new SynthLayer(Waveform.Noise) { FixedHz = Synth.Rate }],
            Envelope = new Adsr(0.0005f, 0.008f, 0f, 0.004f),
            Filter = FilterMode.HighPass, Cutoff = Glide.Constant(3000f),
            Gain = 0.5f, Seed = 43,
        };
        var sparkle = new SynthInstrument
        {
            Layers = [new SynthLayer(Waveform.Sine)],
            Envelope = new Adsr(0.002f, 0.12f, 0f, 0.05f),
            Gain = 0.35f,
        };
        // The upward glide makes this read as plugging in; PlugOut glides down instead, from 620
        // to 210 Hz.
        Synth.RenderNote(pop, new Glide(520f, 1250f, 0.035f), 0.11f, 1f, buf, 0);
        Synth.RenderNote(click, 1f, 0.008f, 1f, buf, 0);
        // Enters as the pop's 0.035 s glide is ending, on MIDI note 96, about 2093 Hz, well above
        // the pop's top of 1250 Hz.
        Synth.RenderNote(sparkle, Synth.MidiToHz(96), 0.1f, 1f, buf, Synth.Samples(0.03f));
        return buf;
    }

    // A soft puff of air letting go, the pitch sinking away.
    private static float[] PlugOut()
    {
        var buf = new float[Synth.Samples(0.45f)];
        var puff = new SynthInstrument
        {
            Layers = [new SynthLayer(Waveform.Noise) { FixedHz = Synth.Rate }],
            Envelope = new Adsr(0.012f, 0.22f, 0f, 0.08f),
            Filter = FilterMode.LowPass, Cutoff = new Glide(3200f, 350f, 0.25f), Resonance = 0.9f,
            Gain = 1f, Seed = 47,
        };
        var drop = new SynthInstrument
        {
            Layers = [new SynthLayer(Waveform.Sine)],
            Envelope = new Adsr(0.003f, 0.14f, 0f, 0.04f),
            Gain = 0.5f,
        };
        Synth.RenderNote(puff, 1f, 0.23f, 1f, buf, 0);
        Synth.RenderNote(drop, new Glide(620f, 210f, 0.13f), 0.14f, 1f, buf, 0);
        return buf;
    }

    // Bell tones: a sine with an inharmonic partial that fades first, like a struck bar.
    internal static SynthInstrument Bell(float decay, float gain = 1f) => new()
    {
        Layers = [new SynthLayer(Waveform.Sine), new SynthLayer(Waveform.Sine, 0.3f) { Ratio = 2.76f }, new SynthLayer(Waveform.Sine, 0.12f) { Ratio = 5.4f }],
        Envelope = new Adsr(0.002f, decay, 0f, decay * 0.4f),
        Filter = FilterMode.LowPass, Cutoff = Glide.Constant(2500f), CutoffEnvelopeAmount = 3f,
        Gain = gain,
    };

    // A rising major arpeggio of bells, ringing on in a short echo.
    private static float[] LevelEnd()
    {
        // Echo writes into this fixed buffer, so its repeats need room. The last bell starts at 4
        // * 0.085 = 0.34 s and, with 0.5 s held and 0.28 s of release, ends near 1.12 s, leaving
        // about 0.5 s for them.
        var buf = new float[Synth.Samples(1.6f)];
        var bell = Bell(0.7f);
        int[] notes = [72, 76, 79, 84, 88];
        for (int i = 0; i < notes.Length; i++)
            Synth.RenderNote(bell, Synth.MidiToHz(notes[i]), i == notes.Length - 1 ? 0.5f : 0.2f, i == notes.Length - 1 ? 1f : 0.8f, buf, Synth.Samples(i * 0.085f));
        Synth.Echo(buf, 0.16f, 0.3f, 0.35f);
        return buf;
    }

    // Two quick high notes and a shimmer: the classic bright "got it".
    private static float[] CollectGem()
    {
        var buf = new float[Synth.Samples(0.7f)];
        var tone = new SynthInstrument
        {
            Layers = [new SynthLayer(Waveform.Square, 0.35f) { Duty = 0.25f }, new SynthLayer(Waveform.Sine)],
            Envelope = new Adsr(0.002f, 0.18f, 0.2f, 0.12f),
            Filter = FilterMode.LowPass, Cutoff = Glide.Constant(4500f), CutoffEnvelopeAmount = 1f,
        };
        var shimmer = Bell(0.25f, 0.35f);
        Synth.RenderNote(tone, Synth.MidiToHz(83), 0.06f, 0.8f, buf, 0);
        // Starts 0.01 s after the first note's hold ends, so that note's release rings under this
        // one. The step from 83 to 88 is a fourth up, and the first shimmer note, 100, is an
        // octave above 88.
        Synth.RenderNote(tone, Synth.MidiToHz(88), 0.2f, 1f, buf, Synth.Samples(0.07f));
        Synth.RenderNote(shimmer, Synth.MidiToHz(100), 0.05f, 1f, buf, Synth.Samples(0.09f));
        Synth.RenderNote(shimmer, Synth.MidiToHz(103), 0.05f, 0.8f, buf, Synth.Samples(0.13f));
        Synth.Echo(buf, 0.09f, 0.25f, 0.25f);
        return buf;
    }

    // A short fanfare: a brassy pick-up into a held major chord, with a kick and a splash.
    private static float[] Win()
    {
        // At 150 bpm with four steps to a beat, one step lasts 0.1 s, so the pick-up notes fall at
        // 0, 0.2 and 0.4 s and the chord lands at 0.6 s.
        var seq = new SynthSequencer(bpm: 150, bars: 1, stepsPerBeat: 4);
        var brass = new SynthInstrument
        {
            Layers = [new SynthLayer(Waveform.Saw, 0.6f), new SynthLayer(Waveform.Saw, 0.6f) { DetuneCents = 9f, Phase = 0.3f }, new SynthLayer(Waveform.Square, 0.25f) { Ratio = 0.5f }],
            Envelope = new Adsr(0.02f, 0.25f, 0.7f, 0.25f),
            Filter = FilterMode.LowPass, Cutoff = Glide.Constant(800f), CutoffEnvelopeAmount = 2.5f, Resonance = 0.8f,
            VibratoHz = 5.5f, VibratoDepth = 0.15f, VibratoDelay = 0.25f,
        };
        var bell = Bell(0.8f, 0.5f);
        seq.Note(brass, 0, 1.5f, 67, 0.7f);
        seq.Note(brass, 2, 1.5f, 72, 0.75f);
        seq.Note(brass, 4, 1.5f, 76, 0.8f);
        seq.Chord(brass, 6, 8f, 1f, 72, 76, 79, 84);
        seq.Note(bell, 6, 4f, 91, 0.8f);
        // The step argument places a hit, not the order of calls: kick and open hat land with the
        // chord on step 6, the snare below on step 4 with the last pick-up note.
        seq.Drum(DrumSound.Kick, 6, 0.8f);
        seq.Drum(DrumSound.OpenHat, 6, 0.45f);
        seq.Drum(DrumSound.Snare, 4, 0.5f);
        var buf = seq.Render(loop: false);
        Synth.Echo(buf, 0.2f, 0.25f, 0.2f);
        // Levelling first gives the soft clip a known input, so its drive of 1.1 acts the same
        // however the layers are balanced. CreateAll levels the result again to 0.85.
        Synth.Normalize(buf, 1f);
        Synth.SoftClip(buf, 1.1f);
        return buf;
    }
}
