using Trilane.Platform;
using static Trilane.VelmoraLogger;

namespace Trilane;

/// <summary>Base of the publisher layer's panels: hidden until the layer shows them.</summary>
public abstract class VelmoraSDKUIPanel : Behaviour
{
    public virtual void Initialize() => SceneObject.SetActive(false);

    public virtual void SetPanelActive(bool isActive)
    {
        Log(AdLogType.Debug, "VelmoraSDKUIManager", string.Format(System.Globalization.CultureInfo.InvariantCulture, "Setting {0} :  to {1}", GetType().Name, isActive));
        SceneObject.SetActive(isActive);
    }
}
