using Trilane.Platform;

namespace Trilane;

/// <summary>
/// The game's sound list: each synthesised clip with its level and pitch, and the music loop. The clips
/// are rendered once per process and shared, since they never change.
/// </summary>
public static class GameSoundList
{
    private static readonly Lazy<Dictionary<string, AudioClip>> s_clips = new(GameSounds.CreateAll);

    public static IReadOnlyDictionary<string, AudioClip> Clips => s_clips.Value;

    // Footsteps sit under everything; the rewards sit on top. The music leaves room for both.
    private static readonly (string name, float volume, float pitch)[] Effects =
    [
        (SoundNames.Step(1), 0.45f, 1f), (SoundNames.Step(2), 0.45f, 1.03f), (SoundNames.Step(3), 0.45f, 0.97f), (SoundNames.Step(4), 0.45f, 1f),
        (SoundNames.StepBody(1), 0.35f, 1f), (SoundNames.StepBody(2), 0.35f, 1f), (SoundNames.StepBody(3), 0.35f, 1f),
        (SoundNames.PushForce, 0.8f, 1f),
        (SoundNames.PlugIn, 0.85f, 1f),
        (SoundNames.PlugOut, 0.7f, 1f),
        (SoundNames.LevelEnd, 0.9f, 1f),
        (SoundNames.CollectGem, 0.75f, 1f),
        (SoundNames.Win, 0.95f, 1f),
    ];

    public static SoundManager.Sound[] Create()
    {
        var clips = Clips;
        var list = new List<SoundManager.Sound>
        {
            new() { isMusic = true, Name = GameSounds.Music, Clip = clips.GetValueOrDefault(GameSounds.Music), Volume = 0.5f, Loop = true },
        };
        foreach (var (name, volume, pitch) in Effects)
            list.Add(new SoundManager.Sound { Name = name, Clip = clips.GetValueOrDefault(name), Volume = volume, Pitch = pitch });
        return list.ToArray();
    }

    /// <summary>Gives <paramref name="manager"/> the game's sounds; call before it wakes (while its scene is built).</summary>
    public static void Apply(SoundManager manager)
    {
        manager.sounds = Create();
    }
}
