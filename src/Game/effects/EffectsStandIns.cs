using Trilane.Platform;

namespace Trilane;

/// <summary>The pooled effects; no pools exist yet, so returning them is a no-op.</summary>
public sealed class ObjectPooler : Singleton<ObjectPooler>
{
    /// <summary>What was asked for since the last reset, newest last (the pools come later).</summary>
    public static readonly List<(ObjectType type, System.Numerics.Vector3 pos)> Spawned = new();

    public void ResetPooler() => Spawned.Clear();

    public static SceneObject? SpawnFromPool(ObjectType type, System.Numerics.Vector3 pos, System.Numerics.Quaternion rotation, Transform? parent)
    {
        if (Spawned.Count < 256) Spawned.Add((type, pos));
        return null;
    }
}

/// <summary>The named sounds; for now only the two mute switches of the settings panel.</summary>
public sealed class SoundManager : Singleton<SoundManager>
{
    public bool isMusicOn = true;
    public bool isSfxOn = true;

    protected override void Awake()
    {
        UIManager.Instance?.SetMusicImage(true);
        UIManager.Instance?.SetSfxImage(true);
    }

    public void ToggleMuteMusic()
    {
        isMusicOn = !isMusicOn;
        UIManager.Instance?.SetMusicImage(isMusicOn);
    }

    public void ToggleMuteSFX()
    {
        isSfxOn = !isSfxOn;
        UIManager.Instance?.SetSfxImage(isSfxOn);
    }
}
