using System.Runtime.CompilerServices;

namespace Trilane.Platform;

/// <summary>
/// A tiny music sequencer: notes, chords and drums placed on a tempo grid, rendered into one
/// buffer. Rendered as a loop, tails that run past the end come back in at the start, so the
/// track repeats without a seam.
/// </summary>
public sealed class SynthSequencer
{
    private readonly List<Event> _events = new();

    private readonly record struct Event(SynthInstrument Instrument, int Step, float Steps, Glide Pitch, float Velocity, float GateOverride);

    /// <param name="bpm">Beats per minute.</param>
    /// <param name="bars">Length of the piece.</param>
    /// <param name="stepsPerBeat">Grid resolution: 4 is sixteenth notes in 4/4.</param>
    public SynthSequencer(float bpm, int bars, int stepsPerBeat = 4, int beatsPerBar = 4)
    {
        Bpm = Math.Clamp(bpm, 20f, 400f);
        Bars = Math.Max(1, bars);
        StepsPerBeat = Math.Max(1, stepsPerBeat);
        BeatsPerBar = Math.Max(1, beatsPerBar);
    }

    public float Bpm { get; }
    public int Bars { get; }
    public int StepsPerBeat { get; }
    public int BeatsPerBar { get; }
    public int StepsPerBar => StepsPerBeat * BeatsPerBar;
    public int TotalSteps => StepsPerBar * Bars;
    public float StepSeconds => 60f / Bpm / StepsPerBeat;
    /// <summary>Exact length of the piece in samples (every step starts on a whole sample).</summary>
    public int LengthSamples => StepSample(TotalSteps);

    public int StepSample(int step) => (int)Math.Round(step * (double)StepSeconds * Synth.Rate);

    /// <summary>A note <paramref name="lengthSteps"/> long on step <paramref name="step"/> (MIDI note number).</summary>
    public void Note(SynthInstrument inst, int step, float lengthSteps, int midi, float velocity = 1f) =>
        _events.Add(new Event(inst, step, lengthSteps, Glide.Constant(Synth.MidiToHz(midi)), velocity, -1f));

    /// <summary>A note with its own pitch movement (slides, drops).</summary>
    public void Note(SynthInstrument inst, int step, float lengthSteps, Glide pitch, float velocity = 1f) =>
        _events.Add(new Event(inst, step, lengthSteps, pitch, velocity, -1f));

    public void Chord(SynthInstrument inst, int step, float lengthSteps, float velocity, params int[] midis)
    {
        // Chord notes share the level so a triad is not three times louder than a single note.
        float v = velocity / MathF.Sqrt(Math.Max(1, midis.Length));
        foreach (var m in midis) Note(inst, step, lengthSteps, m, v);
    }

    public void Drum(DrumSound drum, int step, float velocity = 1f)
    {
        var (inst, pitch, gate) = SynthDrums.Get(drum);
        _events.Add(new Event(inst, step, 0f, pitch, velocity, gate));
    }

    /// <summary>Renders every event. As a loop the buffer is exactly <see cref="LengthSamples"/> long.</summary>
    public float[] Render(bool loop = true)
    {
        int length = LengthSamples;
        if (!loop)
        {
            float longest = 0f;
            foreach (var e in _events) longest = Math.Max(longest, e.Instrument.Envelope.Span(Gate(e)));
            length += Synth.Samples(longest);
        }
        var buf = new float[length];
        // Songs repeat themselves: each distinct note is rendered once (side by side, each on its own)
        // and then laid down at every step it plays, in event order so the sum is always the same.
        var keys = new Dictionary<NoteKey, int>();
        var distinct = new List<Event>();
        var eventNote = new int[_events.Count];
        for (int i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            var key = new NoteKey(e.Instrument, e.Pitch, Gate(e), e.Velocity);
            if (!keys.TryGetValue(key, out var n)) { n = distinct.Count; keys[key] = n; distinct.Add(e); }
            eventNote[i] = n;
        }
        var notes = new float[distinct.Count][];
        Parallel.For(0, distinct.Count, n =>
        {
            var e = distinct[n];
            var gate = Gate(e);
            notes[n] = new float[Synth.Samples(e.Instrument.Envelope.Span(gate))];
            Synth.RenderNote(e.Instrument, e.Pitch, gate, e.Velocity, notes[n], 0);
        });
        for (int i = 0; i < _events.Count; i++)
        {
            int at = StepSample(((_events[i].Step % TotalSteps) + TotalSteps) % TotalSteps);
            if (loop) AddWrapped(buf, notes[eventNote[i]], at); else Synth.Mix(buf, notes[eventNote[i]], at);
        }
        return buf;
    }

    private readonly record struct NoteKey(SynthInstrument Instrument, Glide Pitch, float Gate, float Velocity);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void AddWrapped(float[] dst, float[] src, int at)
    {
        int n = dst.Length;
        for (int i = 0, w = at % n; i < src.Length; i++)
        {
            dst[w] += src[i];
            if (++w == n) w = 0;
        }
    }

    private float Gate(in Event e) => e.GateOverride >= 0f ? e.GateOverride : Math.Max(0f, e.Steps * StepSeconds);
}
