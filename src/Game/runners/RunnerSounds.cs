namespace Trilane;

/// <summary>The runners' named sounds go through the scene's sound manager; tools and tests can listen.</summary>
public static class RunnerSounds
{
    /// <summary>Every name played, for tools and tests that listen.</summary>
    public static event Action<string>? Played;

    public static void Play(string name)
    {
        Played?.Invoke(name);
        SoundManager.I?.Play(name);
    }
}
