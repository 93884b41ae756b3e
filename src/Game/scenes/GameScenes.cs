using Trilane.Platform;

namespace Trilane;

/// <summary>Registers the game's scenes by build index (0 preloader, 1 game).</summary>
public static class GameScenes
{
    public const int PreloaderIndex = 0;
    public const int GameIndex = 1;

    /// <summary>Registers the build list and loads the first scene.</summary>
    public static void Boot(Engine engine)
    {
        LevelShells.Register(engine.ResourceStore);
        engine.Loader.Register(PreloaderIndex, "Preloader", RaceScenes.BuildPreloader);
        engine.Loader.Register(GameIndex, "Game", RaceScenes.BuildGame);
        engine.Loader.LoadScene(0);
    }
}
