/*
 * Checks the demo scene registry and the settings read for it. Some tests go through DemoScenes by
 * name, or boot a scene on a HeadlessHost, while the settings tests hand DemoOptions.Read a lookup
 * function, so the process environment is neither read nor changed. A log capture opened before
 * each read collects the errors that a refused value must leave.
 */
using Trilane.Platform;

namespace Trilane.Demos.Tests;

public class DemoScenesTests
{
    [Fact]
    public void Every_demo_scene_builds_headless_and_runs_without_an_error()
    {
        Assert.Empty(new DemoSceneCheck().Check());
    }

    [Fact]
    public void Scenes_are_found_in_any_casing_and_an_unknown_name_lists_the_known_ones()
    {
        Assert.Equal("rides-win", DemoScenes.Find("Rides-WIN")!.Name);
        Assert.Null(DemoScenes.Find("nowhere"));
        // Find ignores casing, so two names differing only in case would be ambiguous; the
        // distinct count must equal the full count.
        Assert.Equal(DemoScenes.All.Count, DemoScenes.Names.Distinct(StringComparer.OrdinalIgnoreCase).Count());
        using var host = new HeadlessHost();
        var e = Assert.Throws<ArgumentException>(() => DemoScenes.Boot(host.Engine, "nowhere", new DemoOptions()));
        Assert.Contains("Unknown scene 'nowhere'", e.Message);
        Assert.Contains("runner-lab", e.Message);
    }

    /// <summary>
    /// Each row holds the variables, the options they give and the exact error lines in order. Row
    /// three also shows that "yes" for the freeze and "auto" for the lab leave the defaults without
    /// an error, and row four that an empty track view is no error.
    /// </summary>
    public static TheoryData<Dictionary<string, string>, DemoOptions, string[]> Settings() => new()
    {
        { new(), new DemoOptions(), [] },
        {
            new() { ["TRILANE_LEVEL_ENTRY"] = "7", ["TRILANE_TRACK_VIEW"] = "piece:3", ["TRILANE_RIDES_VIEW"] = "poles",
                ["TRILANE_RIDES_FREEZE"] = "carry", ["TRILANE_ANIM_CLIP"] = "Win2", ["TRILANE_RUNNER_LAB"] = "Manual", ["TRILANE_RUNNER_LAB_TRACE"] = "1" },
            new DemoOptions { LevelEntry = 7, TrackView = "piece:3", RidesView = "poles", FreezeMidCarry = true, AnimClip = "Win2", RunnerLabScripted = false, RunnerLabTrace = true },
            []
        },
        {
            new() { ["TRILANE_LEVEL_ENTRY"] = "-2", ["TRILANE_RIDES_VIEW"] = "sideways", ["TRILANE_RIDES_FREEZE"] = "yes", ["TRILANE_RUNNER_LAB"] = "auto" },
            new DemoOptions(),
            ["TRILANE_LEVEL_ENTRY must be a whole number from 0, not \"-2\"; building entry 0",
             "TRILANE_RIDES_VIEW must be one of follow, wheel, poles, not \"sideways\"; following the player"]
        },
        { new() { ["TRILANE_LEVEL_ENTRY"] = "two", ["TRILANE_TRACK_VIEW"] = "" }, new DemoOptions(), ["TRILANE_LEVEL_ENTRY must be a whole number from 0, not \"two\"; building entry 0"] },
    };

    [Theory]
    [MemberData(nameof(Settings))]
    public void Settings_are_read_from_the_environment_and_a_bad_value_is_logged_and_left_at_its_default(
        Dictionary<string, string> environment, DemoOptions expected, string[] errors)
    {
        using var cap = Log.Capture();
        var read = DemoOptions.Read(name => environment.GetValueOrDefault(name));
        // Record equality compares a collection member by that member's own Equals, which is
        // usually by reference, so the read list is copied into the expected options and its
        // contents are checked on their own below.
        Assert.Equal(expected with { EffectKinds = read.EffectKinds }, read);
        Assert.Empty(read.EffectKinds);
        Assert.Equal(errors, cap.At(LogLevel.Error).ToArray());
    }

    [Fact]
    public void Effect_kinds_are_read_by_name_in_any_casing_and_unknown_names_are_logged_and_left_out()
    {
        using var cap = Log.Capture();
        // The gap between the two commas adds neither a kind nor an error, and "99" is refused
        // although Enum.TryParse would accept a number.
        var read = DemoOptions.Read(name => name == "TRILANE_FX" ? "plugin, Fail,,Sparkle,99" : null);
        Assert.Equal([ObjectType.PlugIn, ObjectType.Fail], read.EffectKinds);
        Assert.Equal(["TRILANE_FX: no effect kind \"Sparkle\"; left out", "TRILANE_FX: no effect kind \"99\"; left out"], cap.At(LogLevel.Error).ToArray());
    }
}
