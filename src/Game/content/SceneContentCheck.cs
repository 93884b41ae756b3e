using Trilane.Platform;

namespace Trilane;

/// <summary>
/// Every registered scene builds headless without an error line and runs a few frames, and the game
/// scene builds every level of the level table into a raceable level: all its pieces, the player and
/// both bots on their lanes, the finish line and a pole ride per lane.
/// </summary>
public sealed class SceneContentCheck : IContentCheck
{
    public string Name => "scenes";

    /// <summary>Frames a level may take to build (loads, placing, the runners' delay).</summary>
    private const int BuildFrames = 600;

    public IEnumerable<ContentProblem> Check()
    {
        var problems = CheckScenes([("game", GameScenes.Boot)]);
        for (int level = 0; level < LevelTable.Entries.Count; level++) problems.AddRange(CheckGameLevel(level));
        return problems;
    }

    /// <summary>Boots each scene headless and runs a few frames; a throw or a logged error is a problem.</summary>
    public static List<ContentProblem> CheckScenes(IEnumerable<(string name, Action<Engine> boot)> scenes)
    {
        var problems = new List<ContentProblem>();
        foreach (var (name, boot) in scenes)
        {
            using var cap = Log.Capture();
            // A scratch data folder: the check neither reads nor writes the player's save file.
            var dataDir = Directory.CreateTempSubdirectory("trilane-check-").FullName;
            using (var host = new HeadlessHost(new EngineOptions { Seed = 1, DataDir = dataDir }))
            {
                try { boot(host.Engine); host.Step(30); }
                catch (Exception e) { problems.Add(new ContentProblem("scene " + name, $"{e.GetType().Name}: {e.Message}")); }
            }
            foreach (var err in cap.At(LogLevel.Error)) problems.Add(new ContentProblem("scene " + name, "logged error: " + FirstLine(err)));
        }
        return problems;
    }

    /// <summary>The game scene on fresh stored settings at a level count, built until the level is ready.</summary>
    public static List<ContentProblem> CheckGameLevel(int levelCount)
    {
        var where = $"scene game, level table entry {levelCount}";
        var problems = new List<ContentProblem>();
        var store = new SettingsStore();
        store.SetInt("Level", levelCount);
        {
            using var cap = Log.Capture();
            // A scratch data folder: the check neither reads nor writes the player's save file.
            var dataDir = Directory.CreateTempSubdirectory("trilane-check-").FullName;
            using (var host = new HeadlessHost(new EngineOptions { Seed = 1, DataDir = dataDir, Settings = store }))
            {
                try
                {
                    LevelShells.Register(host.Engine.ResourceStore);
                    host.Engine.Loader.Register(GameScenes.GameIndex, "Game", RaceScenes.BuildGame);
                    host.Engine.Loader.LoadScene(GameScenes.GameIndex);
                    if (!host.StepUntil(() => LevelManager.currentLevel is { _levelIsDone: true }, BuildFrames))
                        problems.Add(new(where, $"the level was not ready after {BuildFrames} frames"));
                    else
                        problems.AddRange(CheckBuiltLevel(LevelManager.currentLevel!, LevelTable.Entries[levelCount].Length).Select(w => new ContentProblem(where, w)));
                }
                catch (Exception e) { problems.Add(new(where, $"{e.GetType().Name}: {e.Message}")); }
            }
            try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
            foreach (var err in cap.At(LogLevel.Error)) problems.Add(new(where, "logged error: " + FirstLine(err)));
        }
        return problems;
    }

    /// <summary>What a ready level must hold for a race that can be won.</summary>
    public static IEnumerable<string> CheckBuiltLevel(LevelScript level, int pieces)
    {
        if (level.platformScripts.Count != pieces) yield return $"placed {level.platformScripts.Count} of its {pieces} pieces";
        if (level._start is null) yield return "has no start piece";
        if (level.levelEnd is null) yield return "has no level end";
        if (level.isBonus)
        {
            // A bonus level ends at a win gate instead of the finish line.
            var gates = level.levelEnd?.SceneObject.GetComponentsInChildren<TriggerBonusEndOrLose>(includeInactive: true) ?? [];
            var lifts = level.levelEnd?.SceneObject.GetComponentsInChildren<LevelEndVehicle>(includeInactive: true) ?? [];
            if (!gates.Any(g => g.isTriggerWin) && lifts.Length != 3) yield return "is a bonus level without a win gate or a lift per lane";
        }
        else
        {
            if (level.GetCurrentTriggerWin() is null) yield return "has no finish line";
            var poles = level.levelEndPoleDancers ?? [];
            if (poles.Count != 3 || poles.Any(p => p is null || p.IsDestroyed)) yield return $"has {poles.Count} pole rides, expected 3";
        }
        var paths = PathManager.Instance;
        var lanes = new (string who, TimingCharacterScript? runner, PathHolder? lane)[]
        {
            ("the player", level.playerCharScript, paths?._rightPath),
            ("the first bot", level.levelBots.ElementAtOrDefault(0)?.charScript, paths?._midPath),
            ("the second bot", level.levelBots.ElementAtOrDefault(1)?.charScript, paths?._leftPath),
        };
        if (level.levelBots.Count != 2) yield return $"has {level.levelBots.Count} bots, expected 2";
        foreach (var (who, runner, lane) in lanes)
        {
            if (runner is null || runner.IsDestroyed) { yield return $"has no runner for {who}"; continue; }
            if (lane is null || !ReferenceEquals(runner.charPath, lane)) yield return $"{who} is not on its lane path";
            else if (lane.Path.VertexCount < 2) yield return $"{who}'s lane path is empty";
        }
    }

    private static string FirstLine(string s) { var i = s.IndexOf('\n'); return i < 0 ? s : s[..i]; }
}
