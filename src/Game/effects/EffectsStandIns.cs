using Trilane.Platform;

namespace Trilane;

/// <summary>The pooled effects; no pools exist yet, so returning them is a no-op.</summary>
public sealed partial class ObjectPooler : Singleton<ObjectPooler>
{
    public void ResetPooler() { }
}

/// <summary>The named sounds; for now only the two mute switches of the settings panel.</summary>
public sealed partial class SoundManager : Singleton<SoundManager>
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
