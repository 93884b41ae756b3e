using Trilane.Platform;

namespace Trilane;

// Stand-in until the themes land: the progress fields the level build and the unlockables read.
[Serializable]
public sealed class ThemeList
{
    public string themeName = "";
    public float levelOpenPercentage;
    public int levelIndex;
    public List<LevelPart> unlockableLevelParts = new();

    public void GetThemeList()
    {
        levelOpenPercentage = PlayerSettings.GetFloat("levelOpenPercentage", 0f);
        levelIndex = PlayerSettings.GetInt("themeLevelIndex", 0);
    }
}
