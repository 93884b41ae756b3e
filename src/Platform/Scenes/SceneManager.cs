/*
 * Forwards scene loads and the active-scene lookup to whichever engine is current at the call,
 * holding no state itself.
 */
namespace Trilane.Platform;

/// <summary>Static access in the usual style.</summary>
public static class SceneManager
{
    public static SceneLoadOperation LoadScene(int buildIndex) => Engine.Current.Loader.LoadScene(buildIndex);
    public static SceneLoadOperation LoadSceneAsync(int buildIndex) => Engine.Current.Loader.LoadSceneAsync(buildIndex);
    public static Scene ActiveScene => Engine.Current.Scenes.ActiveScene;
}
