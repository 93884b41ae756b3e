/*
 * Holds the table of demo scenes and opens one of them by name. Boot looks the name up with Find,
 * registers the scene's builder with the engine's loader and loads it. The table is the single
 * source for the lookup, the names in the error message and DemoSceneCheck, which boots each entry
 * with default options. A new entry therefore has to build without any setting made.
 */
using Trilane.Platform;

namespace Trilane.Demos;

/// <summary>A scene the command line opens by name (<c>--scene NAME</c>) instead of the game.</summary>
public sealed record DemoScene(string Name, string Description, Func<Scene, DemoOptions, IEnumerable<float>> Build);

/// <summary>The demo scenes, each showing one part of the engine or the content on its own.</summary>
public static class DemoScenes
{
    /// <summary>
    /// Builders that take no settings are wrapped in a lambda that drops the options; the others
    /// are passed as they are and receive the DemoOptions given to Boot. Names must differ by more
    /// than casing: Find returns the first match, so a later duplicate could not be opened, and the
    /// check would boot the first one twice.
    /// </summary>
    public static IReadOnlyList<DemoScene> All { get; } =
    [
        new("engine", "Showcase track with a tweened turnstile sweeping crates, confetti bursts and a trail", (s, _) => EngineShowcase.Build(s)),
        new("render", "Lit low-poly shapes on a track, sky gradient, fog and blob shadows", (s, _) => RenderShowcase.Build(s)),
        new("ui", "Menu panel showing every UI element: title, pills, coin counter, buttons, slider, input field, progress ring", (s, _) => UiShowcase.Build(s)),
        new("physics", "Boxes and balls tumbling onto a floor, pushed around by rotating kinematic bars.", (s, _) => PhysicsShowcase.Build(s)),
        new("fx", "Confetti bursts, soft sparkles, a comet with a trail, camera shake and the music loop", (s, _) => FxShowcase.Build(s)),
        new("anim", "Capsule runners playing Idle, Run, a win and the hanging pose, with the other clips behind", (s, _) => AnimShowcase.Build(s)),
        new("anim-poses", "One clip (TRILANE_ANIM_CLIP) frozen at four moments", AnimShowcase.BuildPoses),
        new("runner-lab", "One active-ragdoll runner on a straight track: hold to run, P push back, G grab by the head, K kinematic/active", RunnerLab.Build),
        new("track", "A level of the level table (TRILANE_LEVEL_ENTRY, TRILANE_TRACK_VIEW=top)", TrackShowcase.Build),
        new("effects", "Every pooled effect kind in turn on a labelled stage, with its sound, then a pool reset", EffectsShowcase.Build),
        new("rides", "Wheel, swing and coloured-wheel pieces and the level-end pole rides, three runners", RidesShowcase.Build),
        new("rides-win", "The game scene won through the player's level-end pole ride (the win screen)", (s, _) => RidesWinShowcase.Build(s)),
        new("store", "The game scene with the shop open on a page, a random buy, a race in skin and trail, or the trail offer (TRILANE_STORE_VIEW)", StoreShowcase.Build),
        new("rewards", "The game scene at its rewards: coins collected, the multiplied claim, the skin bar and offer, an upgrade (TRILANE_REWARDS_VIEW)", RewardsShowcase.Build),
    ];

    /// <summary>
    /// Follows the order of the table, which is also the order shown in Boot's error message.
    /// </summary>
    public static IEnumerable<string> Names => All.Select(d => d.Name);

    /// <summary>The scene of that name, in any casing; null when there is none.</summary>
    public static DemoScene? Find(string name) => All.FirstOrDefault(d => string.Equals(d.Name, name, StringComparison.OrdinalIgnoreCase));

    /// <summary>Registers the named scene as build index 0 and loads it.</summary>
    public static void Boot(Engine engine, string name, DemoOptions options)
    {
        // Throws before the loader is touched, so an unknown name leaves the engine's registered
        // scenes as they were.
        var demo = Find(name) ?? throw new ArgumentException($"Unknown scene '{name}'. Known: {string.Join(", ", Names)}");
        // Registers the table's own spelling, not the caller's: "UI" is registered as "ui". The
        // lambda carries the options to the builder, since the loader passes only the scene.
        engine.Loader.Register(0, demo.Name, scene => demo.Build(scene, options));
        engine.Loader.LoadScene(0);
    }
}
