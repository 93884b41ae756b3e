using Trilane.Platform;

namespace Trilane;

/// <summary>
/// Plays the game's sounds by name. Each entry gets its own source on this object, routed to the music
/// or the effects group; the two groups are muted separately from the settings buttons.
/// </summary>
public sealed class SoundManager : Singleton<SoundManager>
{
    public const string MusicVolume = "musicVol";
    public const string SfxVolume = "sfxVol";
    public const string WrongNameMessage = "Ses adı yanlış  :  ";
    public const float MutedDb = -80f;

    /// <summary>One named sound: its clip, how it plays and which mixer group it goes to.</summary>
    [Serializable]
    public sealed class Sound
    {
        /// <summary>Routed to the music group (else the effects group).</summary>
        public bool isMusic;
        /// <summary>The name code plays it by; compared exactly.</summary>
        public string Name = "";
        public AudioClip? Clip;
        public float Volume = 1f;
        public float Pitch = 1f;
        public bool Loop;
        /// <summary>The source made for this entry when the manager wakes.</summary>
        [NonSerialized] public AudioSource? source;
    }

    /// <summary>
    /// Overrides of how the mute state reaches the settings buttons (tools and tests); unset, the
    /// scene's <see cref="UIManager"/> shows it.
    /// </summary>
    public static class ButtonImages
    {
        public static Action<bool>? SetMusicImage { get => s_music.Value; set => s_music.Value = value; }
        public static Action<bool>? SetSfxImage { get => s_sfx.Value; set => s_sfx.Value = value; }
        private static readonly EngineLocal<Action<bool>?> s_music = new(), s_sfx = new();
    }

    /// <summary>Kept for the scene's layout; the exposed volumes are reached through the engine's mixer.</summary>
    public AudioMixer? mainMixer;
    public AudioMixerGroup? musicGroup;
    public AudioMixerGroup? sfxGroup;
    /// <summary>True in the race scene, whose screens set the button images themselves.</summary>
    public bool isTiming;
    public Sound[] sounds = [];
    public bool isMusicOn = true;
    public bool isSfxOn = true;

    private static AudioMixer Mixer => Engine.Current.Audio.Mixer;

    protected override void Awake()
    {
        if (!isTiming)
        {
            ShowMusic(true);
            ShowSfx(true);
        }
        musicGroup ??= Mixer.FindGroup("Music");
        sfxGroup ??= Mixer.FindGroup("SFX");
        sounds ??= [];
        foreach (var s in sounds)
        {
            if (s is null) continue;
            var src = AddComponent<AudioSource>();
            src.PlayOnAwake = false;
            src.Clip = s.Clip;
            src.Volume = s.Volume;
            src.Pitch = s.Pitch;
            src.Loop = s.Loop;
            src.Output = s.isMusic ? musicGroup : sfxGroup;
            s.source = src;
        }
    }

    protected override void Start()
    {
        isMusicOn = isSfxOn = true;
        Mixer.SetFloat(MusicVolume, 0f);
        Mixer.SetFloat(SfxVolume, 0f);
        // Nothing asks for the music by name, so the looping music starts with the scene.
        foreach (var s in sounds)
            if (s is { isMusic: true, Loop: true, source: { } src } && src.Clip is not null) src.Play();
    }

    /// <summary>Every name asked for by <see cref="Play(string)"/>, <see cref="Play(string, float)"/> and <see cref="PlayOne"/>, for tools and tests that listen.</summary>
    public static event Action<string>? Played { add => s_played.Value += value; remove => s_played.Value -= value; }
    private static readonly EngineLocal<Action<string>?> s_played = new();

    /// <summary>Starts the sound from the beginning.</summary>
    public AudioSource? Play(string name)
    {
        s_played.Value?.Invoke(name);
        var src = Find(name)?.source;
        src?.Play();
        return src;
    }

    /// <summary>Starts the sound at <paramref name="volume"/>, which it keeps for later plays.</summary>
    public AudioSource? Play(string name, float volume)
    {
        s_played.Value?.Invoke(name);
        var src = Find(name)?.source;
        if (src is null) return null;
        src.Volume = volume;
        src.Play();
        return src;
    }

    /// <summary>Plays the clip once over whatever the sound's source is playing.</summary>
    public void PlayOne(string name)
    {
        s_played.Value?.Invoke(name);
        if (Find(name)?.source is { } src) src.PlayOneShot(src.Clip);
    }

    public void Stop(string name) => Find(name)?.source?.Stop();

    public void Pause(string name) => Find(name)?.source?.Pause();

    public void UnPause(string name) => Find(name)?.source?.UnPause();

    public void ToggleMuteMusic()
    {
        isMusicOn = !isMusicOn;
        Mixer.SetFloat(MusicVolume, isMusicOn ? 0f : MutedDb);
        ShowMusic(isMusicOn);
    }

    public void ToggleMuteSFX()
    {
        isSfxOn = !isSfxOn;
        Mixer.SetFloat(SfxVolume, isSfxOn ? 0f : MutedDb);
        ShowSfx(isSfxOn);
    }

    // The first entry of that name wins; an unknown name is a content slip, logged and ignored.
    private Sound? Find(string name)
    {
        foreach (var s in sounds)
            if (s is not null && string.Equals(s.Name, name, StringComparison.Ordinal)) return s;
        Log.Error(WrongNameMessage + name);
        return null;
    }

    private static void ShowMusic(bool on) => Guarded(ButtonImages.SetMusicImage ?? (v => UIManager.Instance?.SetMusicImage(v)), on);
    private static void ShowSfx(bool on) => Guarded(ButtonImages.SetSfxImage ?? (v => UIManager.Instance?.SetSfxImage(v)), on);

    private static void Guarded(Action<bool>? show, bool on)
    {
        try { show?.Invoke(on); }
        catch (Exception e) { Engine.CallbackFailed(e); }
    }
}
