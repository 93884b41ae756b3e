using System.Reflection;
using Trilane.Platform;

namespace Trilane;

/// <summary>Registers the game's scenes by build index (0 preloader, 1 game), or a named demo scene.</summary>
public static class GameScenes
{
    public const int PreloaderIndex = 0;
    public const int GameIndex = 1;

    /// <summary>Names of the demo scenes that <c>--scene</c> accepts.</summary>
    public static IReadOnlyDictionary<string, (SceneBuilder build, string description)> DemoScenes { get; } = FindDemos();

    /// <summary>Registers the build list and loads the first scene. With a demo name, that scene is index 0.</summary>
    public static void Boot(Engine engine, string? demoScene = null)
    {
        if (demoScene is not null)
        {
            if (!DemoScenes.TryGetValue(demoScene, out var demo))
                throw new ArgumentException($"Unknown scene '{demoScene}'. Known: {string.Join(", ", DemoScenes.Keys)}");
            engine.Loader.Register(0, demoScene, demo.build);
        }
        else
        {
            LevelShells.Register(engine.ResourceStore);
            engine.Loader.Register(PreloaderIndex, "Preloader", RaceScenes.BuildPreloader);
            engine.Loader.Register(GameIndex, "Game", RaceScenes.BuildGame);
        }
        engine.Loader.LoadScene(0);
    }

    private static Dictionary<string, (SceneBuilder, string)> FindDemos()
    {
        var map = new Dictionary<string, (SceneBuilder, string)>(StringComparer.OrdinalIgnoreCase);
        foreach (var t in typeof(GameScenes).Assembly.GetTypes())
            foreach (var m in t.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
                if (m.GetCustomAttribute<DemoSceneAttribute>() is { } a)
                    map[a.Name] = (m.CreateDelegate<SceneBuilder>(), a.Description);
        return map;
    }
}
