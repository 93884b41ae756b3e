namespace Trilane.Platform;

/// <summary>Static access in the usual style.</summary>
public static class Resources
{
    public static SceneObject? Load(string path) => Engine.Current.ResourceStore.Load(path);
}
