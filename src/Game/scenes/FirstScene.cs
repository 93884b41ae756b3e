using Trilane.Platform;

namespace Trilane;

/// <summary>The scenes shown until the race exists: a preloader that loads a small lit scene.</summary>
internal static class FirstScene
{
    public static IEnumerable<float> BuildPreloader(Scene scene)
    {
        new SceneObject("Preloader");
        yield break;
    }

    public static IEnumerable<float> BuildGame(Scene scene)
    {
        new SceneObject("Game");
        yield break;
    }
}
