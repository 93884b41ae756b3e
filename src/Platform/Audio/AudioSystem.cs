namespace Trilane.Platform;

/// <summary>
/// Keeps audio sources and the mixer in step with the device, once per frame. It owns every
/// playing voice: its clip position, pause and end are tracked here whether or not a device is
/// there, so headless runs report the same <see cref="AudioSource.IsPlaying"/> and time.
/// </summary>
public sealed class AudioSystem
{
    /// <summary>Voices sounding at once; past this the oldest one-shot makes room.</summary>
    public const int MaxVoices = 64;

    private readonly Engine _engine;
    private readonly Voice[] _voices = new Voice[MaxVoices];
    private int _count;
    private int _nextId;
    private bool _warnedFull;
    private AudioMixer _mixer = AudioMixer.CreateDefault();

    private struct Voice
    {
        public int Id, Handle;
        public AudioClip Clip;
        public AudioSource Owner;
        public bool IsMain, Loop;
        public float VolumeScale;
        public double Time;
    }

    internal AudioSystem(Engine engine)
    {
        _engine = engine;
        if (!Backend.IsAvailable) Log.Info("Audio device unavailable; running silent");
    }

    internal IAudioBackend Backend => _engine.Backend.Audio;

    /// <summary>The mixer sources route through. Replace it before sources pick their groups.</summary>
    public AudioMixer Mixer
    {
        get => _mixer;
        set => _mixer = value ?? AudioMixer.CreateDefault();
    }

    /// <summary>Voices currently tracked (main clips and one-shots).</summary>
    public int VoiceCount => _count;

    /// <summary>Uploads clips to the device ahead of their first play.</summary>
    public void Preload(IEnumerable<AudioClip> clips)
    {
        foreach (var c in clips)
        {
            try { Backend.Preload(c); }
            catch (Exception e) { Log.Error($"Audio clip '{c.Name}' could not be uploaded: {e.Message}"); }
        }
    }

    internal int StartVoice(AudioSource owner, AudioClip clip, bool main, bool loop, float volumeScale)
    {
        if (_count == MaxVoices && !MakeRoom()) return 0;
        int handle = 0;
        try { handle = Backend.StartVoice(clip, loop, Gain(owner, volumeScale), owner.EffectivePitch); }
        catch (Exception e) { Log.Error($"Audio device refused '{clip.Name}': {e.Message}"); }
        var id = ++_nextId;
        _voices[_count++] = new Voice { Id = id, Handle = handle, Clip = clip, Owner = owner, IsMain = main, Loop = loop, VolumeScale = volumeScale };
        return id;
    }

    /// <summary>Stops the owner's voices: only its main clip, or everything it plays.</summary>
    internal void StopVoices(AudioSource owner, bool mainOnly)
    {
        for (int i = _count - 1; i >= 0; i--)
            if (ReferenceEquals(_voices[i].Owner, owner) && (!mainOnly || _voices[i].IsMain)) EndAt(i);
    }

    internal bool IsAlive(int id) => IndexOf(id) >= 0;

    internal float TimeOf(int id) { var i = IndexOf(id); return i < 0 ? 0f : (float)_voices[i].Time; }

    internal int OneShotCount(AudioSource owner)
    {
        int n = 0;
        for (int i = 0; i < _count; i++) if (ReferenceEquals(_voices[i].Owner, owner) && !_voices[i].IsMain) n++;
        return n;
    }

    internal void Update()
    {
        var dt = _engine.Time.UnscaledDeltaTime;
        // While the app is paused (focus lost, minimised) every voice holds its place.
        var appPaused = _engine.IsPaused;
        for (int i = _count - 1; i >= 0; i--)
        {
            ref var v = ref _voices[i];
            var owner = v.Owner;
            if (owner.IsDestroyed || !owner.IsActiveAndEnabled) { EndAt(i); continue; }
            var paused = owner.IsPaused || appPaused;
            var pitch = owner.EffectivePitch;
            if (!paused)
            {
                v.Time += dt * pitch;
                var length = v.Clip.Length;
                if (v.Time >= length)
                {
                    if (!v.Loop || length <= 0f) { EndAt(i); continue; }
                    v.Time %= length;
                }
            }
            if (v.Handle == 0) continue;
            try { Backend.UpdateVoice(v.Handle, Gain(owner, v.VolumeScale), pitch, paused); }
            catch (Exception e) { Log.Error($"Audio device voice {v.Handle} failed: {e.Message}"); }
        }
        try { Backend.EndFrame(); }
        catch (Exception e) { Log.Error($"Audio device frame failed: {e.Message}"); }
    }

    internal void Shutdown()
    {
        for (int i = _count - 1; i >= 0; i--) EndAt(i);
    }

    private float Gain(AudioSource s, float scale) =>
        s.Mute ? 0f : Math.Clamp(s.Volume * scale, 0f, 1f) * (s.Output ?? Mixer.Master).EffectiveGain;

    private bool MakeRoom()
    {
        for (int i = 0; i < _count; i++)
            if (!_voices[i].IsMain) { EndAt(i); return true; }
        if (!_warnedFull) { Log.Warning($"All {MaxVoices} audio voices are busy; a sound was dropped"); _warnedFull = true; }
        return false;
    }

    private void EndAt(int i)
    {
        var handle = _voices[i].Handle;
        // Keep start order: later voices shift down so "oldest first" stays true for MakeRoom.
        Array.Copy(_voices, i + 1, _voices, i, _count - i - 1);
        _voices[--_count] = default;
        if (handle != 0)
        {
            try { Backend.StopVoice(handle); }
            catch (Exception e) { Log.Error($"Audio device could not stop a voice: {e.Message}"); }
        }
    }

    private int IndexOf(int id)
    {
        if (id == 0) return -1;
        for (int i = 0; i < _count; i++) if (_voices[i].Id == id) return i;
        return -1;
    }
}
