using Trilane.Platform;

namespace Trilane.Demos;

/// <summary>
/// The settings of the demo scenes. <see cref="FromEnvironment"/> is the one place that reads them from the
/// environment; a bad value is logged and its default kept.
/// </summary>
public sealed record DemoOptions
{
    /// <summary>TRILANE_LEVEL_ENTRY: the level-table entry the track scene builds, 0 and up.</summary>
    public int LevelEntry { get; init; }
    /// <summary>TRILANE_TRACK_VIEW: "" follows the race camera, "top" looks down on the whole track, "end" at the level end, "piece:K" along piece K.</summary>
    public string TrackView { get; init; } = "";
    /// <summary>TRILANE_RIDES_VIEW: "follow" (behind the player), "wheel" (side view of the first wheel) or "poles" (the level end).</summary>
    public string RidesView { get; init; } = "follow";
    /// <summary>TRILANE_RIDES_FREEZE=carry: time stops once the player is high on the first wheel.</summary>
    public bool FreezeMidCarry { get; init; }
    /// <summary>TRILANE_FX, a comma list such as "PlugIn,Fail": the effect kinds the effects parade shows; empty shows every kind.</summary>
    public IReadOnlyList<ObjectType> EffectKinds { get; init; } = [];
    /// <summary>TRILANE_ANIM_CLIP: the runner clip the pose scene freezes.</summary>
    public string AnimClip { get; init; } = "Run";
    /// <summary>TRILANE_RUNNER_LAB=manual turns the runner lab's looping script off.</summary>
    public bool RunnerLabScripted { get; init; } = true;
    /// <summary>TRILANE_RUNNER_LAB_TRACE=1 logs the lab runner's state four times a second.</summary>
    public bool RunnerLabTrace { get; init; }

    /// <summary>TRILANE_STORE_VIEW: what the store scene shows (<see cref="StoreShowcase.Views"/>).</summary>
    public string StoreView { get; init; } = "skins";

    /// <summary>TRILANE_REWARDS_VIEW: what the rewards scene shows (<see cref="RewardsShowcase.Views"/>).</summary>
    public string RewardsView { get; init; } = "claim";

    public static readonly string[] RidesViews = ["follow", "wheel", "poles"];

    public static DemoOptions FromEnvironment() => Read(Environment.GetEnvironmentVariable);

    /// <summary>Reads every setting through <paramref name="variable"/> (a name to its value, null when unset).</summary>
    public static DemoOptions Read(Func<string, string?> variable)
    {
        var o = new DemoOptions();
        if (Value("TRILANE_LEVEL_ENTRY") is { } entry)
        {
            if (int.TryParse(entry, out var e) && e >= 0) o = o with { LevelEntry = e };
            else Log.Error($"TRILANE_LEVEL_ENTRY must be a whole number from 0, not \"{entry}\"; building entry 0");
        }
        if (Value("TRILANE_TRACK_VIEW") is { } track) o = o with { TrackView = track };
        if (Value("TRILANE_RIDES_VIEW") is { } rides)
        {
            if (RidesViews.Contains(rides)) o = o with { RidesView = rides };
            else Log.Error($"TRILANE_RIDES_VIEW must be one of {string.Join(", ", RidesViews)}, not \"{rides}\"; following the player");
        }
        o = o with { FreezeMidCarry = Value("TRILANE_RIDES_FREEZE") == "carry" };
        if (Value("TRILANE_FX") is { } fx)
        {
            var kinds = new List<ObjectType>();
            foreach (var name in fx.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
            {
                if (Enum.TryParse<ObjectType>(name, ignoreCase: true, out var k) && Enum.IsDefined(k)) kinds.Add(k);
                else Log.Error($"TRILANE_FX: no effect kind \"{name}\"; left out");
            }
            o = o with { EffectKinds = kinds };
        }
        if (Value("TRILANE_STORE_VIEW") is { } store)
        {
            if (StoreShowcase.Views.Contains(store)) o = o with { StoreView = store };
            else Log.Error($"TRILANE_STORE_VIEW must be one of {string.Join(", ", StoreShowcase.Views)}, not \"{store}\"; showing the skins");
        }
        if (Value("TRILANE_REWARDS_VIEW") is { } rewards)
        {
            if (RewardsShowcase.Views.Contains(rewards)) o = o with { RewardsView = rewards };
            else Log.Error($"TRILANE_REWARDS_VIEW must be one of {string.Join(", ", RewardsShowcase.Views)}, not \"{rewards}\"; showing the claim");
        }
        if (Value("TRILANE_ANIM_CLIP") is { } clip) o = o with { AnimClip = clip };
        o = o with
        {
            RunnerLabScripted = !string.Equals(Value("TRILANE_RUNNER_LAB"), "manual", StringComparison.OrdinalIgnoreCase),
            RunnerLabTrace = Value("TRILANE_RUNNER_LAB_TRACE") == "1",
        };
        return o;

        string? Value(string name) => variable(name) is { Length: > 0 } v ? v : null;
    }
}
