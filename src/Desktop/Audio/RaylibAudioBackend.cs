using Raylib_cs;
using Trilane.Platform;

namespace Trilane.Desktop;

/// <summary>
/// The audio device through Raylib. One-shot voices play as sound aliases (a raylib sound plays one
/// instance at a time, so each clip keeps a small pool of aliases for overlap); looping voices are
/// audio streams fed from the clip with wrap-around, so loops have no gap. When the device does not
/// open, every call is accepted and nothing is heard.
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    private const int StreamChunkFrames = 4096;      // ~93 ms per refill: safe at any frame rate above 11 fps
    private const int MaxAliasesPerClip = 12;

    private readonly Dictionary<AudioClip, ClipSounds> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Voice> _voices = new();
    private readonly float[] _chunk = new float[StreamChunkFrames];
    private readonly List<int> _streamVoices = new();
    private int _nextHandle;
    private bool _disposed;

    private sealed class ClipSounds
    {
        public Sound Base;
        public readonly List<Sound> Aliases = new();
        public readonly List<int> Owner = new();      // voice handle using each alias, 0 when free
    }

    private struct Voice
    {
        public AudioClip Clip;
        public bool IsStream;
        public int Alias;            // index into the clip's aliases
        public AudioStream Stream;
        public int ReadPos;          // next clip frame to feed the stream
        public bool Paused;
        public float Volume, Pitch;
    }

    public RaylibAudioBackend()
    {
        try
        {
            Raylib.InitAudioDevice();
            IsAvailable = Raylib.IsAudioDeviceReady();
        }
        catch (Exception e)
        {
            Log.Warning($"Audio device failed to open: {e.Message}");
            IsAvailable = false;
        }
    }

    public bool IsAvailable { get; private set; }

    public void Preload(AudioClip clip)
    {
        if (IsAvailable) Sounds(clip);
    }

    public int StartVoice(AudioClip clip, bool loop, float volume, float pitch)
    {
        if (!IsAvailable || clip.SampleCount == 0) return 0;
        var v = new Voice { Clip = clip, IsStream = loop, Volume = -1f, Pitch = -1f };
        if (loop)
        {
            Raylib.SetAudioStreamBufferSizeDefault(StreamChunkFrames);
            v.Stream = Raylib.LoadAudioStream(AudioClip.SampleRate, 32, 1);
            if (!Raylib.IsAudioStreamValid(v.Stream)) { Log.Error($"Audio stream for '{clip.Name}' could not be created"); return 0; }
            Feed(ref v);
            Feed(ref v);
            Apply(ref v, volume, pitch);
            Raylib.PlayAudioStream(v.Stream);
        }
        else
        {
            var s = Sounds(clip);
            if (s is null) return 0;
            int alias = FreeAlias(s);
            v.Alias = alias;
            Apply(ref v, volume, pitch);
            Raylib.PlaySound(s.Aliases[alias]);
        }
        var handle = ++_nextHandle;
        if (!loop) _clips[clip].Owner[v.Alias] = handle;
        _voices[handle] = v;
        if (loop) _streamVoices.Add(handle);
        return handle;
    }

    public void UpdateVoice(int voice, float volume, float pitch, bool paused)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        Apply(ref v, volume, pitch);
        if (paused != v.Paused)
        {
            v.Paused = paused;
            if (v.IsStream) { if (paused) Raylib.PauseAudioStream(v.Stream); else Raylib.ResumeAudioStream(v.Stream); }
            else { var s = _clips[v.Clip].Aliases[v.Alias]; if (paused) Raylib.PauseSound(s); else Raylib.ResumeSound(s); }
        }
        _voices[voice] = v;
    }

    public void StopVoice(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        if (v.IsStream)
        {
            Raylib.StopAudioStream(v.Stream);
            Raylib.UnloadAudioStream(v.Stream);
            _streamVoices.Remove(voice);
        }
        else if (_clips.TryGetValue(v.Clip, out var s))
        {
            if (s.Owner[v.Alias] == voice)
            {
                Raylib.StopSound(s.Aliases[v.Alias]);
                s.Owner[v.Alias] = 0;
            }
        }
    }

    public void EndFrame()
    {
        for (int i = 0; i < _streamVoices.Count; i++)
        {
            var h = _streamVoices[i];
            var v = _voices[h];
            // Both halves may be empty after a long frame; fill until the stream is satisfied.
            for (int guard = 0; guard < 2 && Raylib.IsAudioStreamProcessed(v.Stream); guard++) Feed(ref v);
            _voices[h] = v;
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (!IsAvailable) return;
        foreach (var h in _voices.Keys.ToArray()) StopVoice(h);
        foreach (var s in _clips.Values)
        {
            foreach (var a in s.Aliases) Raylib.UnloadSoundAlias(a);
            Raylib.UnloadSound(s.Base);
        }
        _clips.Clear();
        Raylib.CloseAudioDevice();
        IsAvailable = false;
    }

    private void Apply(ref Voice v, float volume, float pitch)
    {
        if (v.Volume != volume)
        {
            v.Volume = volume;
            if (v.IsStream) Raylib.SetAudioStreamVolume(v.Stream, volume);
            else Raylib.SetSoundVolume(_clips[v.Clip].Aliases[v.Alias], volume);
        }
        if (v.Pitch != pitch)
        {
            v.Pitch = pitch;
            if (v.IsStream) Raylib.SetAudioStreamPitch(v.Stream, pitch);
            else Raylib.SetSoundPitch(_clips[v.Clip].Aliases[v.Alias], pitch);
        }
    }

    // One chunk of the clip, wrapping round to its start: the loop never pauses.
    private void Feed(ref Voice v)
    {
        var src = v.Clip.Samples;
        for (int i = 0; i < _chunk.Length; i++)
        {
            _chunk[i] = src[v.ReadPos];
            if (++v.ReadPos >= src.Length) v.ReadPos = 0;
        }
        fixed (float* p = _chunk) Raylib.UpdateAudioStream(v.Stream, p, _chunk.Length);
    }

    private ClipSounds? Sounds(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var s)) return s;
        Sound sound;
        fixed (float* data = clip.Samples)
        {
            var wave = new Wave { SampleCount = (uint)clip.SampleCount, SampleRate = AudioClip.SampleRate, SampleSize = 32, Channels = 1, Data = data };
            sound = Raylib.LoadSoundFromWave(wave);   // copies the samples into the device's format
        }
        if (!Raylib.IsSoundValid(sound)) { Log.Error($"Audio clip '{clip.Name}' could not be uploaded"); return null; }
        s = new ClipSounds { Base = sound };
        _clips[clip] = s;
        return s;
    }

    private int FreeAlias(ClipSounds s)
    {
        for (int i = 0; i < s.Aliases.Count; i++)
            if (s.Owner[i] == 0) return i;
        if (s.Aliases.Count < MaxAliasesPerClip)
        {
            s.Aliases.Add(Raylib.LoadSoundAlias(s.Base));
            s.Owner.Add(0);
            return s.Aliases.Count - 1;
        }
        // Every alias is busy: the oldest playback is cut short and its voice forgotten here.
        int oldest = 0;
        for (int i = 1; i < s.Owner.Count; i++) if (s.Owner[i] < s.Owner[oldest]) oldest = i;
        Raylib.StopSound(s.Aliases[oldest]);
        _voices.Remove(s.Owner[oldest]);
        s.Owner[oldest] = 0;
        return oldest;
    }
}
