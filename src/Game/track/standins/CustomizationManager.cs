/*
 * Accepts customisation requests without effect: nothing is shown, applied or stored, even when
 * save is true.
 */
using Trilane.Platform;

namespace Trilane;

// Stand-in until customisation lands.
public sealed class CustomizationManager : Singleton<CustomizationManager>
{
    public void ChangePreviewCustomization(ShopType type, int index) { }
    public void ChangeCharCustomization(ShopType type, int index, bool save) { }
}
