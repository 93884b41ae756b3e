/*
 * Describes one unlockable part by names, showcase indices and unlock level. LevelPartContainer
 * creates it and fills it through SetLevelPart, and UnlockThis calls back into that container to
 * show the part. Without a container, unlocking only sets the flag.
 */
namespace Trilane;

/// <summary>One unlockable part of a theme, shown on the unlock panel as it unlocks.</summary>
[Serializable]
public sealed class LevelPart
{
    public const string NoName = "?!?!?!?!?";
    /// <summary>
    /// The container gives this name to the last module's part, together with next index -1 and 0
    /// remaining levels.
    /// </summary>
    public const string NoNext = "???NULL???";

    /// <summary>
    /// Zero-based level within the theme, each worth 20 percent: 2 requires 2 * 20 + 20 = 60, and 4
    /// or more requires 100.
    /// </summary>
    public int unlockLevelInTheme = 4;
    public int openIndexOfItsPrefab = 1;
    public string openName = NoName;
    /// <summary>
    /// Levels between this part's unlock and the next one's.
    /// </summary>
    public int remainingLevelCount = 3;
    public int nextOpenIndexOfItsPrefab = 2;
    public string nextOpenName = NoName;
    public bool isUnlocked;

    /// <summary>The theme progress (percent) at which the part unlocks.</summary>
    public float GetUnlockPercentageReq() => Math.Clamp(unlockLevelInTheme * 20f + 20f, 0f, 100f);

    public void UnlockThis()
    {
        isUnlocked = true;
        LevelPartContainer.I?.ActivateUnlockPart(openIndexOfItsPrefab, nextOpenIndexOfItsPrefab);
    }

    /// <summary>Index 0 counts as no next part.</summary>
    public bool IsNextAvailable()
    {
        // No container counts as zero parts, so the answer is then false.
        int count = LevelPartContainer.I?.GetUnlockPartCount() ?? 0;
        return nextOpenIndexOfItsPrefab > 0 && nextOpenIndexOfItsPrefab < count;
    }

    public bool GetIsUnlocked() => isUnlocked;
    public int GetUnlockIndex() => unlockLevelInTheme;
    public string GetOpenName() => openName;
    public string GetNextOpenName() => nextOpenName;
    public int GetRemainingLevelCount() => remainingLevelCount;

    public void SetLevelPart(string newOpenName, string newNextOpenName, int newUnlockLevelInTheme,
        int newOpenIndexOfItsPrefab, int newNextOpenIndexOfItsPrefab, int newRemainingLevelCount)
    {
        openName = newOpenName;
        nextOpenName = newNextOpenName;
        unlockLevelInTheme = newUnlockLevelInTheme;
        openIndexOfItsPrefab = newOpenIndexOfItsPrefab;
        nextOpenIndexOfItsPrefab = newNextOpenIndexOfItsPrefab;
        remainingLevelCount = newRemainingLevelCount;
    }
}
