/*
 * Passes one colour to each listed material, which sets it on its own named property; an empty
 * list changes nothing.
 */
using Trilane.Platform;

namespace Trilane;

/// <summary>The materials of one colour group.</summary>
[Serializable]
public sealed class ColorGroupContainer
{
    public GroupType colorGroupType;
    public List<MaterialAndColorName> memberInfos = new();

    public void SetMaterialsColors(Color newColor)
    {
        foreach (var m in memberInfos) m.SetMaterialColor(newColor);
    }
}
