namespace Trilane.Platform;

/// <summary>
/// Groups of sources (by default Master, with Music and SFX under it) whose volumes are set in
/// decibels through exposed parameters: <c>SetFloat("musicVol", -80)</c> mutes the music.
/// </summary>
public sealed class AudioMixer
{
    /// <summary>At or below this level a group is silent.</summary>
    public const float SilentDb = -80f;

    private readonly List<AudioMixerGroup> _groups = new();

    /// <summary>An empty mixer with only a master group.</summary>
    public AudioMixer(string masterName = "Master", string? masterParameter = "masterVol")
    {
        Master = new AudioMixerGroup(masterName, null, masterParameter);
        _groups.Add(Master);
    }

    /// <summary>The game's layout: Master ("masterVol"), Music ("musicVol") and SFX ("sfxVol").</summary>
    public static AudioMixer CreateDefault()
    {
        var m = new AudioMixer();
        m.AddGroup("Music", m.Master, "musicVol");
        m.AddGroup("SFX", m.Master, "sfxVol");
        return m;
    }

    public AudioMixerGroup Master { get; }
    public IReadOnlyList<AudioMixerGroup> Groups => _groups;

    /// <summary>Adds a group under <paramref name="parent"/> (the master when null).</summary>
    public AudioMixerGroup AddGroup(string name, AudioMixerGroup? parent = null, string? exposedParameter = null)
    {
        if (exposedParameter is not null && FindByParameter(exposedParameter) is not null)
            throw new ArgumentException($"Mixer parameter '{exposedParameter}' is already exposed");
        var g = new AudioMixerGroup(name, parent ?? Master, exposedParameter);
        _groups.Add(g);
        return g;
    }

    public AudioMixerGroup? FindGroup(string name)
    {
        foreach (var g in _groups) if (g.Name == name) return g;
        return null;
    }

    /// <summary>Sets an exposed volume in decibels. False (logged) for an unknown name or a non-finite value.</summary>
    public bool SetFloat(string parameter, float db)
    {
        var g = FindByParameter(parameter);
        if (g is null) { Log.Warning($"Audio mixer has no exposed parameter '{parameter}'"); return false; }
        if (!float.IsFinite(db)) { Log.Warning($"Audio mixer parameter '{parameter}' refused {db}"); return false; }
        g.VolumeDb = Math.Min(db, 20f);
        return true;
    }

    public bool GetFloat(string parameter, out float db)
    {
        var g = FindByParameter(parameter);
        db = g?.VolumeDb ?? 0f;
        return g is not null;
    }

    /// <summary>Decibels to linear gain: 0 dB is 1, every −20 dB a tenth, −80 dB and below silent.</summary>
    public static float DbToGain(float db) => db <= SilentDb ? 0f : MathF.Pow(10f, db / 20f);

    /// <summary>Linear gain to decibels, floored at <see cref="SilentDb"/>.</summary>
    public static float GainToDb(float gain) => gain <= 1e-4f ? SilentDb : Math.Max(SilentDb, 20f * MathF.Log10(gain));

    private AudioMixerGroup? FindByParameter(string parameter)
    {
        foreach (var g in _groups) if (g.ExposedParameter == parameter) return g;
        return null;
    }
}
