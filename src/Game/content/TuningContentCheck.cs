/*
 * Applies RaceTuningContent to a fresh tuning record in a headless host, then yields a problem for
 * each rule that the record or the static tables break. CheckSceneValues takes a tuning record
 * from its caller, so masks and signs can also be checked apart from Check. Both methods are
 * iterators: nothing runs until the caller enumerates, and enumerating Check again builds a new
 * host.
 */
using Trilane.Platform;

namespace Trilane;

/// <summary>The race tuning record's scene lists, layer masks and place signs, and the screens' feedback lines.</summary>
public sealed class TuningContentCheck : IContentCheck
{
    public string Name => "race tuning";

    public IEnumerable<ContentProblem> Check()
    {
        // The yields sit inside the using, so the host stays alive until the caller has taken the
        // scene problems, and is disposed before the table checks below start.
        using (var host = new HeadlessHost(new EngineOptions { Seed = 1 }))
        {
            var tuning = new SceneObject("Tuning").AddComponent<TimingGameControl>();
            RaceTuningContent.Apply(tuning);
            foreach (var p in CheckSceneValues(tuning)) yield return p;
        }
        var names = TimingGameControl.DefaultBotNames;
        if (names.Count != 55) yield return new("botFakeNames", $"has {names.Count} names, expected 55");
        if (names.Any(string.IsNullOrWhiteSpace)) yield return new("botFakeNames", "has an empty name");
        // Apply has already drawn the flags, so this returns the cached array instead of drawing
        // them again.
        var flags = RaceTuningContent.BotFlags();
        if (flags.Count < 12) yield return new("botFlags", $"has {flags.Count} flags, expected at least 12");
        if (flags.Select(f => f.Name).Distinct().Count() != flags.Count) yield return new("botFlags", "has repeated flags");
        // The lookup is ordinal: a state name that differs from its clip key only in case is
        // reported as unknown.
        var known = RunnerClips.All.Keys.ToHashSet(StringComparer.Ordinal);
        foreach (var (field, list) in new[] { ("winAnimStateNames", RunnerClips.WinStateNames), ("loseAnimStateNames", RunnerClips.LoseStateNames) })
        {
            if (list.Count == 0) yield return new(field, "is empty");
            foreach (var n in list)
                if (!known.Contains(n)) yield return new(field, $"'{n}' is not a state of the runner's clips");
        }
        var lines = RaceTuningContent.FeedbackLines;
        if (lines.Count < 2) yield return new("plugInFeedbackUIStrings", "needs at least two lines");
        if (lines.Distinct().Count() != lines.Count) yield return new("plugInFeedbackUIStrings", "has repeated lines");
    }

    /// <summary>The values only the scene gives the tuning record: what the probes and triggers see, and the signs.</summary>
    public static IEnumerable<ContentProblem> CheckSceneValues(TimingGameControl tuning)
    {
        var water = tuning.waterLayer;
        if (!water.Contains(TrackLayers.Track)) yield return new("waterLayer", "does not hit the track: the lane constraint's downward probe would find nothing");
        // The default layer is allowed beside the track, since SurfaceLayers sets both bits; only
        // the runners' own layers are refused.
        if (water.Contains(TrackLayers.PuppetMaster) || water.Contains(RagdollLayers.Character)) yield return new("waterLayer", "hits the runners themselves");
        var puppets = tuning.puppetLayer;
        if (!puppets.Contains(TrackLayers.PuppetMaster)) yield return new("puppetLayer", "misses the ragdoll layer: trigger volumes would ignore the runners");
        if (puppets.Contains(TrackLayers.Track) || puppets.Contains(Layers.Default)) yield return new("puppetLayer", "holds more than the ragdoll layer: trigger volumes would fire on the track");
        foreach (var (field, sign) in new[] { ("firstPlaceObject", tuning.firstPlaceObject), ("secondPlaceObject", tuning.secondPlaceObject), ("thirdPlaceObject", tuning.thirdPlaceObject) })
            if (sign is null) yield return new(field, "is empty: the pole ride would put up no place sign");
    }
}
