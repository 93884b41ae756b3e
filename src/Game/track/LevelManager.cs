using Trilane.Platform;

namespace Trilane;

/// <summary>
/// The level catalogue: the persistent level counter, regular and bonus level names, the theme
/// cycle, and building the level object of the current count from the resource store.
/// </summary>
public sealed class LevelManager : Behaviour
{
    public const string LevelKey = "Level";
    public const string ThemeIndexKey = "bonusLevelIndex";
    public const string LevelsFolder = "Levels";
    public const string BonusFolder = "Bonus";

    public static int LevelCount { get => s_levelCount.Value; set => s_levelCount.Value = value; }
    public static LevelScript? _currentLevel { get => s_currentLevel.Value; set => s_currentLevel.Value = value; }
    public static int tempLoopIndex { get => s_tempLoopIndex.Value; set => s_tempLoopIndex.Value = value; }
    private static readonly EngineLocal<int> s_levelCount = new(), s_tempLoopIndex = new();
    private static readonly EngineLocal<LevelScript?> s_currentLevel = new();

    public string[] _levelNames = [];
    public bool _setStartLevel;
    public int _levelIndex;
    public bool _useSampleLevel;
    public SceneObject? _sampleLevel;
    public string[] _tempLevelNames = [];
    public string[] _bonusLevelNames = [];
    public int botActivateLevelIndex = 2;
    public SceneObject? botPrefab;
    public SceneObject? playerPrefab;
    public float botXSpawnOffset;
    public List<ThemeList> levelThemePool = new();
    public int bonusLevelIndex;
    public ThemeList? currentTheme;

    public static LevelManager? Instance => SceneLookup.Find<LevelManager>();

    /// <summary>The level object now in the scene, when it is still alive.</summary>
    public static LevelScript? currentLevel => _currentLevel is { } level && level.IsAlive() ? level : null;

    protected override void Awake()
    {
        _currentLevel = null;
        // A stored value that is negative or was written by something else must not break the start.
        LevelCount = Math.Max(0, PlayerSettings.GetInt(LevelKey, 0));
        bonusLevelIndex = PlayerSettings.GetInt(ThemeIndexKey, 0);
        if (_setStartLevel)
        {
            LevelCount = Math.Max(0, _levelIndex);
            PlayerSettings.SetInt(LevelKey, LevelCount);
        }
    }

    protected override void Start() => SendNewLevel();

    protected override void OnDestroy()
    {
        if (_currentLevel is not null && _currentLevel.IsDestroyed) _currentLevel = null;
    }

    /// <summary>
    /// Set by the game's host (one engine per process): the frame after a level swap (the old level torn
    /// down, or the start-up's scenes built) a full compacting collection gives the freed memory back,
    /// under the swap's cover (about 10 ms).
    /// Without it a long run's dead levels pile up in the oldest generation, which the collector rarely
    /// visits when little else is allocated. A background collection frees them but never compacts, so
    /// the heap kept the start-up's garbage as free space for the whole run and grew with every level
    /// that filled it unevenly (170 MB at level 10, 182 at 20, 190 at 60).
    /// </summary>
    public static bool CollectOldLevels;

    public LevelScript? SendNewLevel()
    {
        if (_currentLevel.IsAlive()) EngineObject.Destroy(_currentLevel.SceneObject);
        if (CollectOldLevels) StartCoroutine(CollectAfterTeardown());
        long n = LevelCount + 1L;
        _currentLevel = n % 5 == 0 ? GetBonusData(GetBonusName()) : GetLevelData(GetLevelName());
        return _currentLevel;
    }

    private static System.Collections.IEnumerator CollectAfterTeardown()
    {
        yield return null;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }

    public LevelScript? GetLevel() => _currentLevel;
    public int GetLevelCount() => LevelCount;

    /// <summary>Counts the regular levels played including this one, so the first level is entry 1.</summary>
    public string GetLevelName()
    {
        long n = LevelCount + 1L;
        return _levelNames[Wrap(n - n / 5, _levelNames.Length)];
    }

    public string GetBonusName()
    {
        long n = LevelCount + 1L;
        return _bonusLevelNames[Wrap(n / 5 - 1, _bonusLevelNames.Length)];
    }

    private static int Wrap(long i, int count) => (int)(((i % count) + count) % count);

    public LevelScript? GetLevelData(string value) => Create(LevelsFolder + "/" + value);
    public LevelScript? GetBonusData(string value) => Create(BonusFolder + "/" + value);

    private LevelScript? Create(string path)
    {
        var template = _useSampleLevel ? _sampleLevel : Resources.Load(path);
        if (template is null) return null;
        var level = Templates.Instantiate(template);
        var script = level.GetComponent<LevelScript>();
        if (script is null) Log.Error($"Level template '{path}' has no LevelScript on its root");
        return script;
    }

    public List<AssetReference> GetLevelPrefabs() => LevelMatrixHolder.Instance?.GetLevel(LevelCount) ?? new();

    public ThemeList GetLevelTheme()
    {
        // A stored index from an older pool, or a bad value, falls back into the pool.
        if (bonusLevelIndex < 0 || bonusLevelIndex >= levelThemePool.Count) bonusLevelIndex = 0;
        currentTheme = levelThemePool[bonusLevelIndex];
        if (MathF.Abs(currentTheme.levelOpenPercentage - 100f) < float.Epsilon) GetNextTheme();
        return currentTheme!;
    }

    /// <summary>The last theme is never reached by this step; after the first pass the cycle repeats from 3.</summary>
    public ThemeList GetNextTheme()
    {
        bonusLevelIndex++;
        if (bonusLevelIndex >= levelThemePool.Count - 1) bonusLevelIndex = 3;
        if (bonusLevelIndex >= levelThemePool.Count) bonusLevelIndex = 0;
        PlayerSettings.SetInt(ThemeIndexKey, bonusLevelIndex);
        currentTheme = levelThemePool[bonusLevelIndex];
        currentTheme.Reset();
        return currentTheme;
    }

    public void IncLevelCount()
    {
        if (currentTheme is not null)
        {
            currentTheme.levelIndex++;
            currentTheme.SaveThemeList();
        }
        LevelCount = Math.Min(LevelCount + 1, StoredKeys.MaxLevel);
        PlayerSettings.SetInt(LevelKey, LevelCount);
    }

    /// <summary>Undoes a win's effect on the counter and the theme; level 0 stays at 0.</summary>
    public void RestartAfterWin()
    {
        if (currentTheme is not null)
        {
            currentTheme.levelIndex--;
            currentTheme.levelOpenPercentage = Math.Clamp(currentTheme.levelOpenPercentage - 20f, 0f, 100f);
            currentTheme.SaveThemeList();
        }
        LevelCount = Math.Max(0, LevelCount - 1);
        PlayerSettings.SetInt(LevelKey, LevelCount);
    }

    public bool GetAreBotsActive() => LevelCount >= botActivateLevelIndex;

    public System.Collections.IEnumerator SendNewLevelIE()
    {
        yield return new WaitForSeconds(0f);
    }

    public static void Shuffle<T>(IList<T> list)
    {
        int c = list.Count;
        if (c - 1 < 1) return;
        for (int i = 0; i < c - 1; i++)
        {
            int r = Rand.Range(i, c);
            (list[i], list[r]) = (list[r], list[i]);
        }
    }

    // ---- Authoring: the resource store stands in for the designers' folders ----

    public static string[] GetLevelNamesFromResources(string name)
    {
        var prefix = name.TrimEnd('/') + "/";
        var names = Engine.Current.ResourceStore.PathsUnder(name).Select(p => p[prefix.Length..]).ToArray();
        Log.Info(names.Length + " adet level temp array içine konuldu.");
        return names;
    }

    public void GetLevelNames() => _tempLevelNames = GetLevelNamesFromResources(LevelsFolder);

    public void SetLevelNames()
    {
        _levelNames = _tempLevelNames.ToArray();
        Log.Info("Level isimleri asıl array içine aktarıldı.");
    }

    public void SetNamesToMainArray() => SetLevelNames();

    /// <summary>Logs every regular name that the store does not hold; returns the missing names.</summary>
    public List<string> CheckLevelNames() => CheckNames(_levelNames, LevelsFolder, "Error name level :  ");
    public List<string> CheckLevelNamesInArray() => CheckLevelNames();
    public void GetBonuseNames() => _bonusLevelNames = GetLevelNamesFromResources(BonusFolder);
    public List<string> CheckBonusNames() => CheckNames(_bonusLevelNames, BonusFolder, "Error name bonus :  ");
    public List<string> CheckBonusNamesInArray() => CheckBonusNames();

    private static List<string> CheckNames(string[] names, string folder, string error)
    {
        var present = GetLevelNamesFromResources(folder).ToHashSet(StringComparer.Ordinal);
        var missing = new List<string>();
        foreach (var n in names)
            if (!present.Contains(n)) { Log.Error(error + n); missing.Add(n); }
        return missing;
    }
}
