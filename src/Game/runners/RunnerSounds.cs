using Trilane.Platform;

namespace Trilane;

/// <summary>
/// Plays the runners' named sounds through the engine's audio until the sound manager takes them.
/// Headless runs skip the synthesis and only report the name.
/// </summary>
public static class RunnerSounds
{
    /// <summary>Every name played, for tools and tests that listen.</summary>
    public static event Action<string>? Played;

    private static Dictionary<string, AudioClip>? s_clips;
    private static AudioSource? s_source;

    public static void Play(string name)
    {
        Played?.Invoke(name);
        if (!Engine.HasCurrent || Engine.Current.IsHeadless) return;
        if (SoundManager.I is { isSfxOn: false }) return;
        s_clips ??= GameSounds.CreateAll();
        if (!s_clips.TryGetValue(name, out var clip)) { Log.Info("Ses adı yanlış  :  " + name); return; }
        if (s_source is null || s_source.IsDestroyed)
        {
            var o = new SceneObject("Runner Sounds");
            s_source = o.AddComponent<AudioSource>();
            s_source.PlayOnAwake = false;
        }
        s_source.PlayOneShot(clip);
    }
}
