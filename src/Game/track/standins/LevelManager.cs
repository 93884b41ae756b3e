/*
 * Supplies the level build with a level, its pieces, a theme and the bot switch. The static
 * LevelCount selects the pieces and decides on bots; SendNewLevel replaces the static
 * _currentLevel, which GetLevel and GameManager then read.
 */
using Trilane.Platform;

namespace Trilane;

// Stand-in until the race branch's level catalogue lands: only what the level build needs.
public sealed class LevelManager : Behaviour
{
    private static LevelManager? _instance;
    public static LevelManager? Instance => SceneLookup.Lazy(ref _instance);

    public static int LevelCount;
    public static LevelScript? _currentLevel;

    public bool _useSampleLevel = true;
    public SceneObject? _sampleLevel;
    public SceneObject? botPrefab;
    public SceneObject? playerPrefab;
    public int botActivateLevelIndex = 2;
    public List<ThemeList> levelThemePool = new();
    public int bonusLevelIndex;
    public ThemeList? currentTheme;

    public LevelScript? SendNewLevel()
    {
        // The static reference can outlast its level object, so this asks whether the level is
        // alive, not just whether it is null.
        if (_currentLevel.IsAlive()) EngineObject.Destroy(_currentLevel.SceneObject);
        _currentLevel = _sampleLevel is null ? null : Templates.Instantiate(_sampleLevel).GetComponent<LevelScript>();
        return _currentLevel;
    }

    public LevelScript? GetLevel() => _currentLevel;
    public int GetLevelCount() => LevelCount;
    public List<AssetReference> GetLevelPrefabs() => LevelMatrixHolder.Instance?.GetLevel(LevelCount) ?? new List<AssetReference>();

    public ThemeList? GetLevelTheme()
    {
        // Clamping keeps the index inside the pool: with four themes, index 7 gives the last one,
        // 3.
        currentTheme = levelThemePool.Count == 0 ? null : levelThemePool[Math.Clamp(bonusLevelIndex, 0, levelThemePool.Count - 1)];
        return currentTheme;
    }

    /// <summary>
    /// With the default of 2, levels 0 and 1 have no bots.
    /// </summary>
    public bool GetAreBotsActive() => LevelCount >= botActivateLevelIndex;
}
