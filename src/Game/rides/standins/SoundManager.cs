namespace Trilane;

/// <summary>Playing by name until the sound manager lands: it records the names asked for.</summary>
public sealed partial class SoundManager
{
    public static readonly List<string> Played = new();

    public Platform.AudioSource? Play(string name)
    {
        Played.Add(name);
        return null;
    }
}
