/*
 * Checks how levels are chosen, from single pieces up to the whole table. The tests build small
 * tables, units, patterns and modules by hand, with keys registered in a headless host, and
 * compare the keys that come back. Draws are random, so the hosts behind them get a fixed seed and
 * the tests assert ranges and sequences instead of single results. The second class checks the
 * level schedule: first its checker against tables spoiled on purpose, then the spread of draws
 * from the real table. A host has to exist before the scene objects and assets are made.
 */
using Trilane.Platform;

namespace Trilane.Game.Tests;

/// <summary>The level table, the theme unlockables built from the modules, and the table generator.</summary>
public class LevelTableTests
{
    /// <summary>
    /// Entry i holds the single key "P" + i, so a key read back tells which entry it came from. The
    /// host is handed to the caller, who must dispose it.
    /// </summary>
    private static (HeadlessHost host, LevelMatrixHolder holder) Table(int entries)
    {
        var host = new HeadlessHost(new EngineOptions { Seed = 11 });
        for (int i = 0; i < entries; i++) host.Engine.Assets.Register("P" + i, () => SceneObject.CreateTemplate("P"));
        var holder = new SceneObject("Table").AddComponent<LevelMatrixHolder>();
        for (int i = 0; i < entries; i++) holder.levels.Add(new LevelInFinalList("P" + i));
        return (host, holder);
    }

    [Fact]
    public void An_entry_inside_the_table_gives_its_valid_slots_in_order()
    {
        var (host, holder) = Table(30);
        using var _ = host;
        var entry = new LevelInFinalList();
        entry.Set(0, new AssetReference("P3"), Color.Red);
        entry.Set(2, new AssetReference("P5"), Color.Red);
        // This key is not registered, so the slot is skipped. Slot 9 below names a registered
        // asset and still must not come back. The empty slots between leave no gaps in the result.
        entry.Set(3, new AssetReference("Missing"), Color.Red);
        entry.Set(6, new AssetReference("P7"), Color.Red);
        entry.Set(9, new AssetReference("P8"), Color.Red);
        holder.levels[12] = entry;
        Assert.Equal(["P3", "P5", "P7"], holder.GetLevel(12).Select(r => r.RuntimeKey));
    }

    [Theory]
    [InlineData(new[] { 20, 29 }, 20, 29)]
    [InlineData(new[] { 25, 40 }, 25, 29)]               // an interval reaching past the table is cut to it
    [InlineData(new int[0], 0, 29)]                      // none: the whole table
    [InlineData(new[] { 40, 50 }, 0, 29)]                // nothing usable: the whole table
    [InlineData(new[] { 9, 3 }, 0, 29)]                  // reversed: the whole table
    public void Past_the_end_a_level_is_drawn_from_the_random_intervals_or_else_the_whole_table(int[] interval, int lo, int hi)
    {
        var (host, holder) = Table(30);
        using var _ = host;
        // An empty array leaves the holder's own intervals untouched, which stands for the case
        // without any interval.
        if (interval.Length == 2) holder.randomLevelIntervals = [new IntPair(interval[0], interval[1])];
        var seen = new HashSet<int>();
        for (int i = 0; i < 400; i++)
        {
            // Asks for levels 30 to 34, all past a table whose last index is 29.
            var level = holder.GetLevel(30 + i % 5);
            // Each entry has one piece, so cutting the "P" off its key gives the index of the
            // entry drawn: "P27" came from entry 27.
            seen.Add(int.Parse(Assert.Single(level).RuntimeKey[1..]));
        }
        Assert.All(seen, n => Assert.InRange(n, lo, hi));
        // Demands more than half the width of the range in distinct entries: over 14 for 0 to 29,
        // over 2 for 25 to 29.
        Assert.True(seen.Count > (hi - lo) / 2, "draws should spread over the range");
    }

    [Fact]
    public void Modules_with_unlock_levels_become_theme_parts_five_levels_a_theme()
    {
        using var host = new HeadlessHost();
        void Module(string name, int unlock, int showcase)
        {
            // Registers a factory, not an object, so the module is built when the store is asked
            // for it.
            host.Engine.ResourceStore.Register("Procedural/" + name, () =>
            {
                var o = SceneObject.CreateTemplate(name);
                var m = o.AddComponent<LevelModule>();
                m.unlockLevelIndex = unlock; m.openName = name; m.openIndexOfItsPrefab = showcase;
                return o;
            });
        }
        // Registered out of order on purpose of the check: the parts must come out sorted by
        // unlock level, and the module with -1 must not appear at all.
        Module("Five", 5, 3);
        Module("Never", -1, 9);
        Module("Three", 3, 2);
        Module("Zero", 0, 1);
        var catalogue = new SceneObject("LevelManager").AddComponent<LevelManager>();
        for (int t = 0; t < 4; t++) catalogue.levelThemePool.Add(new ThemeList { unlockableLevelParts = [new LevelPart()] });
        // Comes after the modules and the catalogue, since it needs both. No frame is stepped
        // before the theme lists are read, so they must be filled by the time this returns.
        new SceneObject("Parts").AddComponent<LevelPartContainer>();

        var theme0 = catalogue.levelThemePool[0].unlockableLevelParts;
        // With five levels a theme, unlock levels 0 and 3 fall in theme 0 and level 5 becomes
        // level 0 of theme 1. The chain still crosses themes: "Three" names "Five" as its next, 5
        // - 3 = 2 levels away.
        Assert.Equal([("Zero", 0, "Three", 2, 3), ("Three", 3, "Five", 3, 2)],
            theme0.Select(p => (p.openName, p.unlockLevelInTheme, p.nextOpenName, p.nextOpenIndexOfItsPrefab, p.remainingLevelCount)));
        var last = Assert.Single(catalogue.levelThemePool[1].unlockableLevelParts);
        Assert.Equal(("Five", 0, LevelPart.NoNext, -1, 0), (last.openName, last.unlockLevelInTheme, last.nextOpenName, last.nextOpenIndexOfItsPrefab, last.remainingLevelCount));
        // The part put into each theme beforehand is gone, so the lists are replaced and not added
        // to.
        Assert.Empty(catalogue.levelThemePool[2].unlockableLevelParts);
    }

    [Theory]
    [InlineData(0, 20f)]
    [InlineData(2, 60f)]
    [InlineData(4, 100f)]
    [InlineData(7, 100f)]
    public void A_part_unlocks_at_twenty_percent_per_level_in_its_theme(int levelInTheme, float percent)
    {
        // The level counts from zero, so level 2 needs (2 + 1) * 20 = 60 percent. Level 7 would
        // come to 160 and is held at 100.
        Assert.Equal(percent, new LevelPart { unlockLevelInTheme = levelInTheme }.GetUnlockPercentageReq());
    }

    [Fact]
    public void Unlocking_a_part_shows_its_showcase_and_the_next_one()
    {
        using var host = new HeadlessHost();
        var container = new SceneObject("Parts").AddComponent<LevelPartContainer>();
        container.unlockPartObjectsFirstScene = Enumerable.Range(0, 3).Select(i => (SceneObject?)new SceneObject("First" + i)).ToList();
        container.unlockPartObjectsSecondScene = Enumerable.Range(0, 3).Select(i => (SceneObject?)new SceneObject("Second" + i)).ToList();
        var part = new LevelPart { openIndexOfItsPrefab = 1, nextOpenIndexOfItsPrefab = 2 };
        // The container is not passed in, so it has to exist before this call. Index 1 is shown in
        // the first list and index 2 in the second, and the other objects of both lists are
        // switched off.
        part.UnlockThis();
        Assert.True(part.GetIsUnlocked());
        Assert.Equal([false, true, false], container.unlockPartObjectsFirstScene.Select(o => o!.ActiveSelf));
        Assert.Equal([false, false, true], container.unlockPartObjectsSecondScene.Select(o => o!.ActiveSelf));
        Assert.True(part.IsNextAvailable());
        // Index 0 does not count as a next part, and 3 lies past the three objects in the list.
        // Index 2 above is the last usable one.
        Assert.False(new LevelPart { nextOpenIndexOfItsPrefab = 0 }.IsNextAvailable());
        Assert.False(new LevelPart { nextOpenIndexOfItsPrefab = 3 }.IsNextAvailable());
    }

    [Fact]
    public void A_unit_plays_its_opening_in_order_then_never_repeats_the_last_random_piece()
    {
        using var host = new HeadlessHost(new EngineOptions { Seed = 3 });
        var o = new SceneObject("Unit");
        var unit = o.AddComponent<LevelUnit>();
        // The false on "A" keeps it out of the random draws that follow the opening, so "B" and
        // "C" remain for those.
        unit.unitPrefabs = [new("A", false), new("B"), new("C")];
        var picks = Enumerable.Range(0, 40).Select(_ => unit.GetPrefab(0)!.prefabObj!.RuntimeKey).ToList();
        Assert.Equal(["A", "B", "C"], picks.Take(3));
        Assert.DoesNotContain("A", picks.Skip(3));
        // Random picks begin at index 3, so the first pair compared is 3 and 4. With two pieces
        // left, never repeating means they simply alternate.
        for (int i = 4; i < picks.Count; i++) Assert.NotEqual(picks[i - 1], picks[i]);
        // Clearing the index starts the opening over, which brings back even "A", a piece the
        // random draws leave out.
        unit.ClearIndex();
        Assert.Equal("A", unit.GetPrefab(0)!.prefabObj!.RuntimeKey);
    }

    [Fact]
    public void A_pattern_favours_the_modules_it_passed_over()
    {
        using var host = new HeadlessHost(new EngineOptions { Seed = 4 });
        var o = new SceneObject("Pattern");
        // Makes a module with a unit of one piece and links the two in both directions, so the key
        // a pattern returns names the module it picked. The spans are the levels at which the
        // module may be used.
        LevelModule Module(string key, params IntPair[] spans)
        {
            var m = o.AddComponent<LevelModule>();
            var u = o.AddComponent<LevelUnit>();
            u.unitPrefabs = [new(key)];
            m.levelUnit = u; u.levelModule = m;
            m.moduleSpawnableIntervals = spans.ToList();
            return m;
        }
        var a = Module("A", new IntPair(0, 9));
        var b = Module("B", new IntPair(0, 9));
        var late = Module("Late", new IntPair(5, 9));
        var pattern = o.AddComponent<PatternType>();
        pattern.levelModules = [a, b, late];

        var first = pattern.GetPrefab(2)!.prefabObj!.RuntimeKey;
        // Which of the two is drawn first depends on the seed, so the expectations follow the draw
        // instead of naming a module.
        var (picked, other) = first == "A" ? (a, b) : (b, a);
        // At level 2 both "A" and "B" are candidates: the one picked stays at 1 and the one passed
        // over rises to 2. "Late" starts at level 5, was no candidate, and so gains nothing.
        Assert.Equal((1, 2, 1), (picked.multiplier, other.multiplier, late.multiplier));
        Assert.Null(new PatternType().GetPrefab(0));
        // Level 3 is also below the span of "Late", so thirty draws must never give it, whatever
        // the weights of the others have become.
        Assert.All(Enumerable.Range(0, 30), _ => Assert.NotEqual("Late", pattern.GetPrefab(3)!.prefabObj!.RuntimeKey));
    }

    [Fact]
    public void Generating_keeps_the_chosen_entries_and_appends_levels_that_start_with_a_piece()
    {
        var (host, holder) = Table(6);
        using var _ = host;
        // Both ends of an interval are kept: 1 to 2 and 4 to 4 save entries 1, 2 and 4, and these
        // move to the front of the new list in that order.
        holder.levelsToKeep = [new IntPair(1, 2), new IntPair(4, 4)];
        var kept = new[] { holder.levels[1], holder.levels[2], holder.levels[4] };
        var o = new SceneObject("Matrix");
        var matrix = o.AddComponent<LevelMatrixManager>();
        var unit = o.AddComponent<LevelUnit>();
        // One unit fills the three columns of row 0, so its pieces are taken in turn: "P0", then
        // "Missing", then "P1".
        unit.unitPrefabs = [new("P0", false), new("Missing", false), new("P1", false)];
        var empty = o.AddComponent<LevelUnit>();
        matrix.holders = [new LevelElementHolder(unit, unit, unit), new LevelElementHolder(empty, unit)];

        using var cap = Log.Capture();
        holder.GenerateList(matrix);
        Assert.Equal(kept, holder.levels.Take(3));
        // Row 1 starts with nothing, so it is dropped; row 0 skips the missing slot but keeps its place.
        var made = Assert.Single(holder.levels.Skip(3));
        Assert.Equal("P0", made.prefabObj0!.RuntimeKey);
        Assert.Null(made.prefabObj1);
        Assert.Equal("P1", made.prefabObj2!.RuntimeKey);
        Assert.Contains("not valid", cap.Messages);
    }
}

public sealed class LevelScheduleTests
{
    /// <summary>
    /// Puts the given entries first and fills up to the count with entries of the single piece "S".
    /// If more are given than the count, nothing is added and the table is longer than asked.
    /// </summary>
    private static string[][] Table(int count, params string[][] first) =>
        first.Concat(Enumerable.Range(0, Math.Max(0, count - first.Length)).Select(_ => new[] { "S" })).ToArray();

    [Fact]
    public void The_authored_schedule_passes_and_each_kind_of_fault_is_named()
    {
        Assert.Empty(new LevelScheduleCheck().Check());

        // Gives 6 for "SR", -6 for "SL" and 0 for the rest. The second entry of the good table
        // therefore sums to zero, while the faulty entry with "SR" twice sums to 12.
        float Exit(string k) => k switch { "SR" => 6f, "SL" => -6f, _ => 0f };
        string[] rides = ["W", "P"];
        var good = Table(60, ["S", "W"], ["S", "SR", "P", "SL"]);
        Assert.Empty(LevelScheduleCheck.Check(good, [new(10, 59)], rides, Exit));

        // Each case breaks one rule and keeps the others, because exactly one problem is expected
        // back. A new rule in the checker can therefore upset cases that are not about it. Sixty
        // entries pass while 59 and 101 do not; an interval starting at 50 replays too few
        // entries, and one ending at 70 runs past the last index, 59.
        var cases = new (string[][] table, IntPair[] intervals, string expected)[]
        {
            (Table(59, ["W", "P"]), [new(10, 58)], "59 entries"),
            (Table(101, ["W", "P"]), [new(10, 100)], "101 entries"),
            (Table(60, ["W"]).Select((e, i) => i == 20 ? new[] { "P" } : e).ToArray(), [new(10, 59)], "first uses P at entry 20"),
            (Table(60, ["W", "P"], ["SR", "SR"]), [new(10, 59)], "entry 1"),
            (good, [new(10, 59), new(50, 59)], "favour some entries"),
            (good, [new(50, 59)], "replay 10 entries"),
            (good, [new(10, 59), new(40, 70)], "not inside the table"),
        };
        foreach (var (table, intervals, expected) in cases)
        {
            var problems = LevelScheduleCheck.Check(table, intervals, rides, Exit).Select(p => p.ToString()).ToList();
            Assert.True(problems.Count == 1 && problems[0].Contains(expected), $"expected one problem with '{expected}', got {problems.Count}: {string.Join(" | ", problems)}");
        }
    }

    [Fact]
    public void Past_the_table_every_remix_is_about_as_likely_and_none_is_a_first_level()
    {
        using var host = new HeadlessHost(new EngineOptions { Seed = 5 });
        TrackContent.Register(host.Engine);
        var holder = new SceneObject("Table").AddComponent<LevelMatrixHolder>();
        LevelTable.Fill(holder);
        // Finds a table index again from the pieces drawn. A lookup is used because it allows two
        // entries with equal pieces, in which case both are counted under the first.
        var byPieces = Enumerable.Range(0, holder.levels.Count).ToLookup(i => string.Join(",", holder.levels[i].GetLevel().Select(r => r.RuntimeKey)));
        var counts = new Dictionary<int, int>();
        for (int k = 0; k < 6000; k++)
        {
            var key = string.Join(",", holder.GetLevel(holder.levels.Count + k).Select(r => r.RuntimeKey));
            int entry = byPieces[key].First();
            counts[entry] = counts.GetValueOrDefault(entry) + 1;
        }
        // No draw may come from the first twenty entries, whose indexes are 0 to 19.
        Assert.All(counts.Keys, e => Assert.InRange(e, 20, holder.levels.Count - 1));
        // Among the entries drawn, the most frequent may come up at most twice as often as the
        // least frequent.
        Assert.InRange(counts.Values.Max() / (float)counts.Values.Min(), 1f, 2f);
    }
}
