using Trilane.Platform;

namespace Trilane;

/// <summary>Placeholder until customisation exists: applies shop items to the preview and the runner.</summary>
public sealed class CustomizationManager : Singleton<CustomizationManager>
{
    public void ChangePreviewCustomization(ShopType type, int index) { }
    public void ChangeCharCustomization(ShopType type, int index, bool save) { }
}
