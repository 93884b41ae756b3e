namespace Trilane.Platform;

/// <summary>
/// Plays a clip (its "main" clip) and any number of overlapping one-shots, through a mixer group.
/// Everything it plays stops when its object is deactivated or destroyed.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private int _mainVoice;
    private bool _playedSinceEnable;
    private float _volume = 1f, _pitch = 1f;

    public AudioClip? Clip { get; set; }
    /// <summary>Linear 0–1.</summary>
    public float Volume { get => _volume; set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _volume; }
    /// <summary>Playback-rate factor: 2 is an octave up and twice as fast.</summary>
    public float Pitch { get => _pitch; set => _pitch = float.IsFinite(value) ? Math.Clamp(value, 0.05f, 4f) : _pitch; }
    public bool Loop { get; set; }
    public bool Mute { get; set; }
    /// <summary>Plays the clip each time the source becomes enabled on an active object (or on its first frame
    /// when the clip was assigned after it was added).</summary>
    public bool PlayOnAwake { get; set; } = true;
    /// <summary>The mixer group; null routes to the master.</summary>
    public AudioMixerGroup? Output { get; set; }

    /// <summary>Paused by <see cref="Pause"/>; everything the source plays holds its place.</summary>
    public bool IsPaused { get; private set; }

    /// <summary>The main clip or a one-shot is sounding (not paused).</summary>
    public bool IsPlaying => !IsPaused && (System?.IsAlive(_mainVoice) == true || (System?.OneShotCount(this) ?? 0) > 0);

    /// <summary>Position of the main clip in seconds (0 when it is not playing).</summary>
    public float Time => System?.TimeOf(_mainVoice) ?? 0f;

    internal float EffectivePitch => _pitch;

    private AudioSystem? System => Engine.HasCurrent ? Engine.Current.Audio : null;

    /// <summary>Plays <see cref="Clip"/> from the start, replacing the main clip already playing.</summary>
    public void Play()
    {
        if (!CanPlay("Play")) return;
        var sys = System!;
        sys.StopVoices(this, mainOnly: true);
        IsPaused = false;
        _playedSinceEnable = true;
        if (Clip is null) { Log.Warning($"AudioSource on '{Name}' has no clip to play"); _mainVoice = 0; return; }
        _mainVoice = sys.StartVoice(this, Clip, main: true, Loop, 1f);
    }

    /// <summary>Plays <paramref name="clip"/> once on top of whatever the source plays, at <see cref="Volume"/> × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null) { Log.Warning($"PlayOneShot on '{Name}' was given no clip"); return; }
        if (!CanPlay("PlayOneShot")) return;
        IsPaused = false;
        System!.StartVoice(this, clip, main: false, loop: false, float.IsFinite(volumeScale) ? Math.Max(0f, volumeScale) : 1f);
    }

    /// <summary>Stops the main clip and every one-shot.</summary>
    public void Stop()
    {
        System?.StopVoices(this, mainOnly: false);
        _mainVoice = 0;
        IsPaused = false;
    }

    public void Pause() { if (IsPlaying) IsPaused = true; }

    public void UnPause() => IsPaused = false;

    protected internal override void OnEnable()
    {
        _playedSinceEnable = false;
        if (PlayOnAwake && Clip is not null) Play();
    }

    // A source added from code gets its clip after OnEnable has run; it starts on its first frame instead.
    protected internal override void Start()
    {
        if (PlayOnAwake && !_playedSinceEnable && Clip is not null) Play();
    }

    protected internal override void OnDisable() => Stop();

    private bool CanPlay(string what)
    {
        if (System is null || IsDestroyed) return false;
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"{what} on '{Name}' ignored: the source is disabled or its object inactive");
            return false;
        }
        return true;
    }
}
