/*
 * Writes a settings file into a temporary directory, starts the game scene on it through
 * RaceFixture, and compares what the screen shows with the values expected after repair.
 * Log.Capture collects the warnings of that run; after the fixture is disposed, the same file is
 * loaded again with SettingsStore to prove that the repair reached the disk. InvalidValue and
 * Valid work as a pair, one breaking each rule of StoredKeys.All and the other judging the
 * repaired value. The last test starts no game: it searches the game's source text for keys and
 * checks them against the same table.
 */
using System.Globalization;
using System.Text;
using Trilane.Platform;

namespace Trilane.Game.Tests;

/// <summary>
/// Damaged or hand-edited settings files opened by the real game scene: it reaches the before-game screen
/// with the good values, each bad key costs one warning and is written back fixed, and nothing else is lost.
/// </summary>
public sealed class StoredSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no two cases share a
    /// directory or see each other's file.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("trilane-stored-").FullName;
    private string FilePath => Path.Combine(_dir, PlayerSettings.FileName);

    /// <summary>
    /// Recursive because the fixture also gets this directory as its data directory, so more than
    /// the settings file may be in it.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>A player's file in good order: level 8 shown, 900 coins, a name, some theme progress, one key of no rule.</summary>
    private static Dictionary<string, string> GoodEntries() => new()
    {
        ["Level"] = """{ "int": 7 }""",
        ["Coin"] = """{ "int": 900 }""",
        ["totalCollectedCoinCount"] = """{ "int": 2000 }""",
        ["playerInputName"] = """{ "string": "Mira" }""",
        ["bonusLevelIndex"] = """{ "int": 1 }""",
        ["levelOpenPercentage"] = """{ "float": 40 }""",
        ["themeLevelIndex"] = """{ "int": 2 }""",
        ["isHapticEnabled"] = """{ "int": 0 }""",
        ["LastSelected"] = """{ "int": 0 }""",
        ["somethingElse"] = """{ "int": -12 }""",
    };

    /// <summary>
    /// The values go in as raw JSON, which lets a case supply a wrong type or an out-of-range
    /// number. One entry Coin gives { "version": 1, "entries": { "Coin": { "int": 900 } } }. Keys
    /// are quoted but not escaped, so they must be plain text.
    /// </summary>
    private static string FileText(IReadOnlyDictionary<string, string> entries, int version = 1) =>
        $$"""{ "version": {{version}}, "entries": { {{string.Join(", ", entries.Select(e => $"\"{e.Key}\": {e.Value}"))}} } }""";

    /// <summary>What the before-game screen and the stored values show after start-up.</summary>
    public sealed record Shown(string LevelText, int Coins, string Name, int ThemeIndex, float ThemePercent);

    /// <summary>
    /// The stored level counts from zero, so 7 is shown as LEVEL 8. The theme index 1 comes from
    /// bonusLevelIndex, not from themeLevelIndex, which holds 2.
    /// </summary>
    private static readonly Shown AsStored = new("LEVEL 8", 900, "Mira", 1, 40f);

    /// <summary>
    /// Each row holds the case name, the file text, the expected screen and a fragment for each
    /// expected warning. The text is a function, so the million-letter name is built only when its
    /// case runs.
    /// </summary>
    public static TheoryData<string, Func<string>, Shown, string[]> Files
    {
        get
        {
            // Starts from a fresh set of good entries and replaces one, so whatever else changes
            // on the screen is a side effect of that single key.
            string With(string key, string value) { var e = GoodEntries(); e[key] = value; return FileText(e); }
            // Repairs differ by key. A 20-letter name is cut to 14, but a million letters fall
            // back to "Player". A level too high stops at the last one, while a level of the wrong
            // type starts again at LEVEL 1. Progress of 250 moves theme 1 on to theme 2 with 0
            // percent. The skin is not part of Shown, so only its warning and the reloaded file
            // reveal that repair.
            return new()
            {
                { "good", () => FileText(GoodEntries()), AsStored, [] },
                { "byte-order mark", () => "\uFEFF" + FileText(GoodEntries()), AsStored, [] },
                { "lone surrogate in the name", () => With("playerInputName", """{ "string": "Mi\ud800ra" }"""), AsStored with { Name = "Player" }, ["playerInputName"] },
                { "huge name", () => With("playerInputName", $$"""{ "string": "{{new string('M', 1_000_000)}}" }"""), AsStored with { Name = "Player" }, ["playerInputName"] },
                { "name too long for the field", () => With("playerInputName", """{ "string": "Mira the Magnificent" }"""), AsStored with { Name = "Mira the Magni" }, ["playerInputName"] },
                { "negative coins", () => With("Coin", """{ "int": -500 }"""), AsStored with { Coins = 0 }, ["Coin"] },
                { "coins stored as a float", () => With("Coin", """{ "float": 900.0 }"""), AsStored with { Coins = 0 }, ["Coin"] },
                { "level past the last", () => With("Level", """{ "int": 2147483647 }"""), AsStored with { LevelText = "LEVEL 1000000" }, ["Level"] },
                { "level as text", () => With("Level", """{ "string": "7" }"""), AsStored with { LevelText = "LEVEL 1" }, ["Level"] },
                { "theme index past the pool", () => With("bonusLevelIndex", """{ "int": 99 }"""), AsStored with { ThemeIndex = 0 }, ["bonusLevelIndex"] },
                { "NaN theme progress", () => With("levelOpenPercentage", """{ "float": "NaN" }"""), AsStored with { ThemePercent = 0f }, ["levelOpenPercentage"] },
                { "theme progress past full", () => With("levelOpenPercentage", """{ "float": 250 }"""), AsStored with { ThemeIndex = 2, ThemePercent = 0f }, ["levelOpenPercentage"] },
                { "skin past the list", () => With("LastSelected", """{ "int": 999 }"""), AsStored, ["LastSelected"] },
                { "newer version", () => FileText(GoodEntries(), version: 99), AsStored, ["version 99"] },
            };
        }
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void A_settings_file_opens_on_the_before_game_screen_with_its_good_values_and_one_warning_per_bad_key(
        string why, Func<string> file, Shown expected, string[] warned)
    {
        // The encoder adds no byte-order mark, so only the case that puts one into its text has
        // it. The lone surrogate is written as a JSON escape in plain ASCII and becomes a bad
        // character only when the JSON is parsed.
        File.WriteAllText(FilePath, file(), new UTF8Encoding(false));
        using var cap = Log.Capture();
        // The block closes the fixture before the messages are counted and the file is reloaded,
        // so whatever it logs or writes while closing is included.
        using (var race = new RaceFixture(settingsFile: FilePath, dataDir: _dir))
        {
            race.UntilStartable();
            Assert.Equal(UIManager.UIState.BeforeGame, race.Ui.LastShownState);
            var shown = new Shown(race.Ui._levelText!.Value, race.Ui.coinCount, race.Ui.nameInputField!.Value,
                race.Levels.levelThemePool.IndexOf(race.Levels.currentTheme!), race.Levels.currentTheme!.levelOpenPercentage);
            Assert.Equal(expected, shown);
            Assert.Equal(expected.Coins.ToString(CultureInfo.InvariantCulture), race.Ui._coinText!.Value);
        }

        Assert.Empty(cap.At(LogLevel.Error));
        var warnings = cap.At(LogLevel.Warning).ToList();
        // The exact count rules out surplus warnings; the loop below then ties each expected key
        // to a single message.
        Assert.True(warned.Length == warnings.Count, why + ": " + string.Join(" | ", warnings));
        // The quotes keep 'Coin' from matching inside totalCollectedCoinCount. The version
        // fragment names no key and is searched for as it stands.
        foreach (var w in warned) Assert.Single(warnings, m => m.Contains(w.StartsWith("version") ? w : $"'{w}'"));

        // Written back: the file now reads without a word, and what was good is still there.
        using var quiet = Log.Capture();
        var stored = SettingsStore.Load(FilePath);
        Assert.Equal(0, stored.Check(StoredKeys.All));
        Assert.Empty(quiet.Messages);
        Assert.Equal(-12, stored.GetInt("somethingElse"));
        // The fallback of 1 differs from the stored 0, so a lost haptic key would read 1 and fail
        // here.
        Assert.Equal((2000, 0), (stored.GetInt("totalCollectedCoinCount"), stored.GetInt("isHapticEnabled", 1)));
        // This bites in the huge-name case: a million letters left in the file would exceed the
        // limit.
        Assert.True(new FileInfo(FilePath).Length < 4096, "the fixed file is small again");
    }

    /// <summary>
    /// A rule with MinInt 0 gets -1 for case 1; the sum is done in long so that it cannot wrap.
    /// Where the bound is already the limit of int, no int lies beyond it, so a text or a float is
    /// used instead. Float rules get NaN and Infinity, and string rules get one character more than
    /// MaxLength.
    /// </summary>
    private static string InvalidValue(SettingRule rule, int which) => (rule.Kind, which) switch
    {
        (SettingKind.Int, 0) => """{ "string": "7" }""",
        (SettingKind.Int, 1) => $$"""{ "int": {{(rule.MinInt == int.MinValue ? "\"x\"" : (rule.MinInt - 1L).ToString(CultureInfo.InvariantCulture))}} }""",
        (SettingKind.Int, _) => rule.MaxInt == int.MaxValue ? """{ "float": 1 }""" : $$"""{ "int": {{(rule.MaxInt + 1L).ToString(CultureInfo.InvariantCulture)}} }""",
        (SettingKind.Float, 0) => """{ "int": 7 }""",
        (SettingKind.Float, 1) => """{ "float": "NaN" }""",
        (SettingKind.Float, _) => """{ "float": "Infinity" }""",
        (_, 0) => """{ "int": 7 }""",
        (_, 1) => """{ "float": 7 }""",
        _ => $$"""{ "string": "{{new string('x', rule.MaxLength + 1)}}" }""",
    };

    /// <summary>
    /// The missing-key arm must come first, because the others read the value. A key may be absent
    /// only if its rule has no default or is a prefix. NaN fails both float comparisons and so
    /// counts as invalid.
    /// </summary>
    private static bool Valid(SettingRule rule, SettingsStore s, string key) => rule.Kind switch
    {
        _ when !s.HasKey(key) => !rule.HasDefault || rule.IsPrefix,
        SettingKind.Int => s.KindOf(key) == SettingKind.Int && s.GetInt(key) >= rule.MinInt && s.GetInt(key) <= rule.MaxInt,
        SettingKind.Float => s.KindOf(key) == SettingKind.Float && s.GetFloat(key) >= rule.MinFloat && s.GetFloat(key) <= rule.MaxFloat,
        _ => s.KindOf(key) == SettingKind.String && s.GetString(key).Length <= rule.MaxLength,
    };

    /// <summary>Every key of the table bad at once: of the wrong type, below its range, above it (or too long).</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Every_stored_key_the_game_reads_is_fixed_with_one_warning_of_its_own(int which)
    {
        // A prefix rule stands for a family of keys, so a concrete member is made by adding
        // "Banner". The check after reloading must build the same name.
        var entries = StoredKeys.All.ToDictionary(r => r.IsPrefix ? r.Key + "Banner" : r.Key, r => InvalidValue(r, which));
        entries["somethingElse"] = """{ "int": -12 }""";
        File.WriteAllText(FilePath, FileText(entries));
        using var cap = Log.Capture();
        using (var race = new RaceFixture(settingsFile: FilePath, dataDir: _dir))
        {
            race.UntilStartable();
            Assert.Equal(UIManager.UIState.BeforeGame, race.Ui.LastShownState);
        }
        Assert.Empty(cap.At(LogLevel.Error));
        var warnings = cap.At(LogLevel.Warning).ToList();
        foreach (var key in entries.Keys.Where(k => k != "somethingElse"))
            Assert.True(warnings.Count(w => w.Contains($"'{key}'")) == 1, $"{key}: {string.Join(" | ", warnings.Where(w => w.Contains(key)))}");
        // Together with the loop above, this proves that there is no warning beyond one per rule,
        // and so none for somethingElse.
        Assert.Equal(StoredKeys.All.Count, warnings.Count);

        using var quiet = Log.Capture();
        var stored = SettingsStore.Load(FilePath);
        foreach (var rule in StoredKeys.All)
        {
            var key = rule.IsPrefix ? rule.Key + "Banner" : rule.Key;
            Assert.True(Valid(rule, stored, key), $"{key} is still out of bounds");
        }
        Assert.Equal(-12, stored.GetInt("somethingElse"));
    }

    /// <summary>
    /// NaN plus anything stays NaN, so without the repair the progress could never grow again. Here
    /// it restarts at 0 and one win brings it to 20, both in the theme and in the stored settings.
    /// </summary>
    [Fact]
    public void Theme_progress_stored_as_NaN_counts_again_from_zero_after_a_win()
    {
        var entries = GoodEntries();
        entries["levelOpenPercentage"] = """{ "float": "NaN" }""";
        File.WriteAllText(FilePath, FileText(entries));
        using var cap = Log.Capture();
        using var race = new RaceFixture(settingsFile: FilePath, dataDir: _dir);
        race.StartRace();
        race.Win();
        race.Host.Step();
        Assert.Equal(20f, race.Levels.currentTheme!.levelOpenPercentage);
        Assert.Equal(20f, race.Settings.GetFloat(ThemeList.PercentageKey));
    }

    /// <summary>
    /// The sources are found by climbing from the test's output directory until src/Game exists.
    /// Run outside the source tree, the climb ends in a null path and throws.
    /// </summary>
    [Fact]
    public void The_table_names_each_key_once_and_covers_every_key_the_game_stores()
    {
        Assert.Equal(StoredKeys.All.Count, StoredKeys.All.Select(r => r.Key).Distinct().Count());
        // Every key a game source file reads or writes has a rule.
        var root = AppContext.BaseDirectory;
        while (!Directory.Exists(Path.Combine(root, "src", "Game"))) root = Path.GetDirectoryName(root)!;
        var keys = new HashSet<string>(StringComparer.Ordinal);
        var constants = new Dictionary<string, string>(StringComparer.Ordinal);
        var sources = Directory.GetFiles(Path.Combine(root, "src", "Game"), "*.cs", SearchOption.AllDirectories).Select(File.ReadAllText).ToList();
        // Constants are gathered from all the sources before any call is examined, since a call
        // may use a constant declared in another file. They are kept by bare name, so two
        // constants of the same name would overwrite each other.
        foreach (var text in sources)
            foreach (System.Text.RegularExpressions.Match m in System.Text.RegularExpressions.Regex.Matches(text, @"const string (\w+) = ""([^""]+)"""))
                constants[m.Groups[1].Value] = m.Groups[2].Value;
        foreach (var text in sources)
            foreach (System.Text.RegularExpressions.Match m in System.Text.RegularExpressions.Regex.Matches(text, @"PlayerSettings\.(?:Get|Set)(?:Int|Float|String)\(\s*(""[^""]+""|[\w.]+)"))
            {
                var arg = m.Groups[1].Value;
                // A literal loses its quotes; ThemeList.PercentageKey is looked up as
                // PercentageKey. An argument that cannot be resolved is kept as written, so it
                // shows up as a key without a rule instead of vanishing.
                keys.Add(arg.StartsWith('"') ? arg.Trim('"') : constants.GetValueOrDefault(arg.Split('.')[^1], arg));
            }
        // Without this, a search pattern that no longer matches the calls would let the test pass
        // with nothing checked.
        Assert.NotEmpty(keys);
        var missing = keys.Where(k => !StoredKeys.All.Any(r => r.Covers(k))).ToList();
        Assert.True(missing.Count == 0, "keys without a rule: " + string.Join(", ", missing));
    }
}
