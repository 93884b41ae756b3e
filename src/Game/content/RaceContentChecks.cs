/*
 * Checks the level catalogue and the race tuning for mistakes in authored content, reporting each
 * as a ContentProblem instead of throwing. ContentValidator finds both classes by reflection,
 * creates them and gathers what Check returns. Each starts a HeadlessHost, puts a component on a
 * new scene object, fills it with the content and inspects the result. The static methods take
 * their input as arguments, so they can also be run on other values.
 */
using Trilane.Platform;

namespace Trilane;

/// <summary>
/// The level catalogue's invariants: non-empty name lists whose names resolve in the resource store
/// to templates with a level root, and a theme pool long enough for the cycle that restarts at 3.
/// </summary>
public sealed class CatalogueContentCheck : IContentCheck
{
    public string Name => "level catalogue";

    public IEnumerable<ContentProblem> Check() => Check(LevelShells.LevelNames, LevelShells.BonusLevelNames, LevelShells.ThemePool().Count);

    /// <summary>
    /// Names come without their folder. Shells are registered from LevelShells whatever is passed
    /// in, so a name outside that catalogue is reported as missing.
    /// </summary>
    public static List<ContentProblem> Check(string[] levelNames, string[] bonusNames, int themeCount)
    {
        var problems = new List<ContentProblem>();
        // Declared before the host, so it is disposed after it and also covers log output from the
        // host's shutdown.
        using var cap = Log.Capture();
        // SceneObject and Resources.Load are given no engine, so the work that uses them stays
        // inside the host's lifetime.
        using (var host = new HeadlessHost(new EngineOptions { Seed = 1 }))
        {
            LevelShells.Register(host.Engine.ResourceStore);
            var manager = new SceneObject("Catalogue").AddComponent<LevelManager>();
            // Both lists must be set before the manager's own name checks below run on them.
            manager._levelNames = levelNames;
            manager._bonusLevelNames = bonusNames;
            if (levelNames.Length == 0) problems.Add(new("_levelNames", "is empty"));
            if (bonusNames.Length == 0) problems.Add(new("_bonusLevelNames", "is empty"));
            foreach (var n in manager.CheckLevelNames()) problems.Add(new("_levelNames", $"'{n}' is not under \"Levels/\""));
            foreach (var n in manager.CheckBonusNames()) problems.Add(new("_bonusLevelNames", $"'{n}' is not under \"Bonus/\""));
            foreach (var (folder, names) in new[] { (LevelManager.LevelsFolder, levelNames), (LevelManager.BonusFolder, bonusNames) })
                foreach (var n in names)
                {
                    var path = folder + "/" + n;
                    // Missing names were already reported by the manager's checks, so skipping
                    // them avoids a second problem for the same name.
                    if (!host.Engine.ResourceStore.Contains(path)) continue;
                    var t = Resources.Load(path);
                    // A template that loads as null and one without the script give the same
                    // problem. The road parent must then be a direct child of the level's root;
                    // one nested deeper is reported too.
                    if (t?.GetComponent<LevelScript>() is not { } level) { problems.Add(new(path, "has no LevelScript on its root")); continue; }
                    // The start piece, runners and bots come with the build (checked with the track pieces).
                    if (level._levelRoadParent is not { } road || road.Parent != level.Transform)
                        problems.Add(new(path, "has no road parent under its root for the track it builds"));
                }
        }
        // Themes 0 to 2 play once and the cycle then restarts at index 3, so a pool of three would
        // have nothing there to restart on.
        if (themeCount < 4) problems.Add(new("levelThemePool", $"has {themeCount} themes; the cycle needs at least 4"));
        return problems;
    }
}

/// <summary>The race tuning record's scene lists, layer masks and place signs, and the screens' feedback lines.</summary>
public sealed class TuningContentCheck : IContentCheck
{
    public string Name => "race tuning";

    /// <summary>
    /// An iterator: nothing runs until it is enumerated. ContentValidator does that inside its try
    /// block, so an exception here becomes a problem as well.
    /// </summary>
    public IEnumerable<ContentProblem> Check()
    {
        using (var host = new HeadlessHost(new EngineOptions { Seed = 1 }))
        {
            var tuning = new SceneObject("Tuning").AddComponent<TimingGameControl>();
            // Fills the record that CheckSceneValues reads, so it has to come first.
            RaceTuningContent.Apply(tuning);
            foreach (var p in CheckSceneValues(tuning)) yield return p;
        }
        var names = TimingGameControl.DefaultBotNames;
        // An exact count, so adding or removing a bot name means changing this number too.
        if (names.Count != 55) yield return new("botFakeNames", $"has {names.Count} names, expected 55");
        if (names.Any(string.IsNullOrWhiteSpace)) yield return new("botFakeNames", "has an empty name");
        var flags = RaceTuningContent.BotFlags();
        if (flags.Count < 12) yield return new("botFlags", $"has {flags.Count} flags, expected at least 12");
        if (flags.Select(f => f.Name).Distinct().Count() != flags.Count) yield return new("botFlags", "has repeated flags");
        // Compared ordinally, so a state name that differs in case alone counts as unknown.
        var known = RunnerClips.All.Keys.ToHashSet(StringComparer.Ordinal);
        foreach (var (field, list) in new[] { ("winAnimStateNames", RunnerClips.WinStateNames), ("loseAnimStateNames", RunnerClips.LoseStateNames) })
        {
            if (list.Count == 0) yield return new(field, "is empty");
            foreach (var n in list)
                if (!known.Contains(n)) yield return new(field, $"'{n}' is not a state of the runner's clips");
        }
        var lines = RaceTuningContent.FeedbackLines;
        if (lines.Count < 2) yield return new("plugInFeedbackUIStrings", "needs at least two lines");
        // Reported once however many lines repeat, as with the flags above.
        if (lines.Distinct().Count() != lines.Count) yield return new("plugInFeedbackUIStrings", "has repeated lines");
    }

    /// <summary>The values only the scene gives the tuning record: what the probes and triggers see, and the signs.</summary>
    public static IEnumerable<ContentProblem> CheckSceneValues(TimingGameControl tuning)
    {
        // The two masks are near opposites: this one must include the track and leave out the
        // runners, while puppetLayer must include the ragdoll layer and leave out the track and
        // the default layer.
        var water = tuning.waterLayer;
        if (!water.Contains(TrackLayers.Track)) yield return new("waterLayer", "does not hit the track: the lane constraint's downward probe would find nothing");
        if (water.Contains(TrackLayers.PuppetMaster) || water.Contains(RagdollLayers.Character)) yield return new("waterLayer", "hits the runners themselves");
        var puppets = tuning.puppetLayer;
        if (!puppets.Contains(TrackLayers.PuppetMaster)) yield return new("puppetLayer", "misses the ragdoll layer: trigger volumes would ignore the runners");
        if (puppets.Contains(TrackLayers.Track) || puppets.Contains(Layers.Default)) yield return new("puppetLayer", "holds more than the ragdoll layer: trigger volumes would fire on the track");
        // Pairs each sign with its field name, so the problem says which place is missing.
        foreach (var (field, sign) in new[] { ("firstPlaceObject", tuning.firstPlaceObject), ("secondPlaceObject", tuning.secondPlaceObject), ("thirdPlaceObject", tuning.thirdPlaceObject) })
            if (sign is null) yield return new(field, "is empty: the pole ride would put up no place sign");
    }
}
