using Trilane.Platform;

namespace Trilane;

/// <summary>
/// One theme of the play order. Its progress lives in two keys shared by every theme, loaded into
/// whichever theme is current. Its scenery is the resource "ThemeObjects/" + n; one of its palettes is
/// drawn for each level. The name is for screens and logs.
/// </summary>
[Serializable]
public sealed class ThemeList
{
    public const string PercentageKey = "levelOpenPercentage";
    public const string LevelIndexKey = "themeLevelIndex";

    public string themeName = "Theme";
    public List<ThemeScriptable> themeList = new();
    public List<LevelPart> unlockableLevelParts = new();
    public int themeEnvironmentIndexAtResources = 1;
    public float levelOpenPercentage;
    public bool isDone;
    public int levelIndex;
    public static int tempLoopIndex { get => s_tempLoopIndex.Value; set => s_tempLoopIndex.Value = value; }
    private static readonly EngineLocal<int> s_tempLoopIndex = new();

    /// <summary>A palette of the theme, uniformly at random; null (logged) for a theme without palettes.</summary>
    public ThemeScriptable? GetRandomTheme()
    {
        if (themeList.Count == 0)
        {
            Log.Error($"Theme '{themeName}' has no palettes");
            return null;
        }
        return themeList[Rand.Range(0, themeList.Count)];
    }

    public void GetThemeList()
    {
        levelOpenPercentage = PlayerSettings.GetFloat(PercentageKey, 0f);
        levelIndex = PlayerSettings.GetInt(LevelIndexKey, 0);
    }

    public void SaveThemeList()
    {
        PlayerSettings.SetFloat(PercentageKey, levelOpenPercentage);
        PlayerSettings.SetInt(LevelIndexKey, levelIndex);
    }

    public void Reset()
    {
        isDone = false;
        levelIndex = 0;
        tempLoopIndex = 0;
        levelOpenPercentage = 0f;
        PlayerSettings.SetFloat(PercentageKey, 0f);
        PlayerSettings.SetInt(LevelIndexKey, 0);
    }
}
