using Trilane.Platform;

namespace Trilane;

/// <summary>The no-connection panel's texts, or a custom body to show instead.</summary>
public sealed class InternetConnectionSettings
{
    public string internetConnectionPanelTitle = "";
    public string internetConnectionPanelDescription = "";
    public bool isUsingCustomPrefab;
    public Func<SceneObject>? customInternetConnectionPanelPrefab;
}
