namespace Trilane;

/// <summary>The runners' named sounds go through the scene's sound manager; tools and tests can listen.</summary>
public static class RunnerSounds
{
    /// <summary>Every name played, for tools and tests that listen.</summary>
    public static event Action<string>? Played { add => s_played.Value += value; remove => s_played.Value -= value; }
    private static readonly Trilane.Platform.EngineLocal<Action<string>?> s_played = new();

    public static void Play(string name)
    {
        s_played.Value?.Invoke(name);
        SoundManager.I?.Play(name);
    }
}
