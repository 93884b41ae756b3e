/*
 * Checks how LevelManager turns the running level count into a level name, a bonus level and a
 * theme, and how it reads and writes its counters in the settings. The settings store is handed to
 * the host, and the manager reads the stored level as soon as its component is added, so tests
 * write stored values before calling Catalogue. LevelCount is static and outlives any one manager.
 * The names and themes made here are plain numbered entries, while tests that create or look up
 * real levels use the registered LevelShells.
 */
using Trilane.Platform;

namespace Trilane.Game.Tests;

/// <summary>The level catalogue: names by level count, bonus levels, the theme cycle and the stored counter.</summary>
public class LevelCatalogueTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly SettingsStore _settings = new();

    public LevelCatalogueTests()
    {
        _host = new HeadlessHost(new EngineOptions { Seed = 5, Settings = _settings });
        LevelShells.Register(_host.Engine.ResourceStore);
    }

    public void Dispose()
    {
        _host.Dispose();
    }

    /// <summary>
    /// The pools are filled after the component is added, so start-up runs without them. Names
    /// carry their index, which makes "R4" regular entry 4.
    /// </summary>
    private static LevelManager Catalogue(int regular = 8, int bonus = 3, int themes = 5)
    {
        var m = new SceneObject("Catalogue").AddComponent<LevelManager>();
        m._levelNames = Enumerable.Range(0, regular).Select(i => "R" + i).ToArray();
        m._bonusLevelNames = Enumerable.Range(0, bonus).Select(i => "B" + i).ToArray();
        m.levelThemePool = Enumerable.Range(0, themes).Select(i => new ThemeList { themeName = "T" + i }).ToList();
        return m;
    }

    /// <summary>
    /// With n = count + 1, each fifth n is a bonus level, and the regular index is n minus the
    /// bonus levels so far, wrapped to the pool. Count 10 gives 11 - 2 = 9, which is 1 in a pool of
    /// 8; count 23 gives 24 - 4 = 20, which is 0 in a pool of 20.
    /// </summary>
    [Theory]
    [InlineData(0, 8, "R1")]
    [InlineData(3, 8, "R4")]
    [InlineData(4, 8, "B0")]
    [InlineData(5, 8, "R5")]
    [InlineData(9, 8, "B1")]
    [InlineData(10, 8, "R1")]        // index 9 wraps to 1
    [InlineData(14, 8, "B2")]
    [InlineData(19, 8, "B0")]        // the fourth bonus wraps to entry 0
    [InlineData(23, 20, "R0")]
    public void Level_count_picks_a_regular_or_bonus_name(int levelCount, int regularNames, string expected)
    {
        var m = Catalogue(regularNames);
        LevelManager.LevelCount = levelCount;
        bool bonus = (levelCount + 1) % 5 == 0;
        Assert.Equal(expected, bonus ? m.GetBonusName() : m.GetLevelName());
        // Checks the case data itself: a bonus count must come with an expected bonus name.
        Assert.Equal(bonus, expected.StartsWith('B'));
    }

    [Fact]
    public void Themes_cycle_from_three_and_never_reach_the_last()
    {
        var m = Catalogue(themes: 8);
        var seen = new List<int> { m.bonusLevelIndex };
        for (int i = 0; i < 11; i++) { m.GetNextTheme(); seen.Add(m.bonusLevelIndex); }
        // Eight themes have indexes 0 to 7. The first pass runs from 0 to 6, later ones from 3 to
        // 6, and 7 is not reached.
        Assert.Equal([0, 1, 2, 3, 4, 5, 6, 3, 4, 5, 6, 3], seen);
        Assert.Equal(3, _settings.GetInt("bonusLevelIndex"));
    }

    [Theory]
    [InlineData(100f, 1)]
    [InlineData(99.9f, 0)]
    public void A_complete_theme_is_replaced_before_the_level_is_built(float percentage, int expectedIndex)
    {
        var m = Catalogue();
        m.levelThemePool[0].levelOpenPercentage = percentage;
        var theme = m.GetLevelTheme();
        Assert.Same(m.levelThemePool[expectedIndex], theme);
        // The default of -1 tells a stored zero from a missing value: moving to the next theme
        // must write its progress back as 0.
        if (expectedIndex == 1) Assert.Equal(0f, _settings.GetFloat("levelOpenPercentage", -1f));
    }

    [Theory]
    [InlineData(-7, 0)]
    [InlineData(3, 3)]
    public void The_stored_level_is_read_at_start_and_never_negative(int stored, int expected)
    {
        _settings.SetInt("Level", stored);
        Catalogue();
        Assert.Equal(expected, LevelManager.LevelCount);
    }

    [Fact]
    public void An_unreadable_stored_level_starts_from_the_first()
    {
        // Text under a key that is read as a number must not stop the start; the level falls back
        // to 0.
        _settings.SetString("Level", "seven");
        Catalogue();
        Assert.Equal(0, LevelManager.LevelCount);
    }

    [Theory]
    [InlineData(99)]
    [InlineData(-3)]
    public void A_stored_theme_index_outside_the_pool_falls_back_into_it(int stored)
    {
        _settings.SetInt("bonusLevelIndex", stored);
        var m = Catalogue(themes: 5);
        Assert.Same(m.levelThemePool[0], m.GetLevelTheme());
    }

    [Fact]
    public void The_developer_start_level_overwrites_the_stored_level()
    {
        _settings.SetInt("Level", 2);
        var go = new SceneObject("Catalogue");
        // The component would read its settings as soon as it is added to an active object.
        // Keeping the object inactive lets the two fields be set before that happens.
        go.SetActive(false);
        var m = go.AddComponent<LevelManager>();
        m._setStartLevel = true;
        m._levelIndex = 11;
        go.SetActive(true);
        Assert.Equal((11, 11), (LevelManager.LevelCount, _settings.GetInt("Level")));
    }

    [Fact]
    public void A_new_level_replaces_the_old_one_from_the_resource_store()
    {
        var m = Catalogue();
        m._levelNames = LevelShells.LevelNames;
        m._bonusLevelNames = LevelShells.BonusLevelNames;
        LevelManager.LevelCount = 0;
        var first = m.SendNewLevel()!;
        // Count 0 gives index 1, so the first name served is the second in the list.
        Assert.StartsWith("Level 2", first.Name);
        LevelManager.LevelCount = 4;
        var bonus = m.SendNewLevel()!;
        Assert.Same(bonus, m.GetLevel());
        // The old level is only marked here, as no step has run to destroy it.
        Assert.True(first.SceneObject.IsDestroyScheduled);
        Assert.StartsWith("Bonus 1", bonus.Name);
        Assert.True(bonus.isBonus);
    }

    [Fact]
    public void Shuffle_permutes_in_place_and_leaves_tiny_lists_alone()
    {
        var one = new List<int> { 4 };
        LevelManager.Shuffle(one);
        Assert.Equal([4], one);
        var list = Enumerable.Range(0, 30).ToList();
        LevelManager.Shuffle(list);
        // Sorting must give back the same 30 numbers, so nothing was lost or doubled; the next
        // assertion shows that the order did change.
        Assert.Equal(Enumerable.Range(0, 30), list.Order());
        Assert.NotEqual(Enumerable.Range(0, 30), list);
    }

    [Fact]
    public void Authoring_checks_name_every_missing_level()
    {
        using var cap = Log.Capture();
        var m = Catalogue();
        m._levelNames = ["Level 1", "Level 99"];
        m._bonusLevelNames = ["Bonus 1", "Nope"];
        // Each check returns the names that the resource store cannot supply and logs one message
        // for each.
        Assert.Equal(["Level 99"], m.CheckLevelNames());
        Assert.Equal(["Nope"], m.CheckBonusNames());
        Assert.Contains("Error name level :  Level 99", cap.Messages);
        Assert.Contains("Error name bonus :  Nope", cap.Messages);

        // Two steps in a fixed order: the first gathers the store's names into a temporary array,
        // the second copies that array over the real one. The names are compared sorted, so their
        // order does not matter.
        m.GetLevelNames();
        m.SetLevelNames();
        Assert.Equal(LevelShells.LevelNames.Order(), m._levelNames.Order());
        Assert.Contains("Level isimleri asıl array içine aktarıldı.", cap.Messages);
        Assert.Contains($"{LevelShells.LevelNames.Length} adet level temp array içine konuldu.", cap.Messages);
    }
}
