using Trilane.Platform;

namespace Trilane;

/// <summary>One authored colour of a palette, merged into the palette by <see cref="ThemeScriptable.AddFromList"/>.</summary>
[Serializable]
public sealed class ColorWithPalette
{
    public GroupType groupType = GroupType.Ground;
    public Color color;

    public ColorWithPalette() { }
    public ColorWithPalette(GroupType group, Color colour) { groupType = group; color = colour; }
}

/// <summary>A scene material and the colour property a palette sets on it.</summary>
[Serializable]
public sealed class MaterialAndColorName
{
    public Material? currentMat;
    public string colorPropertyString = Material.ColorProperty;

    public MaterialAndColorName() { }
    public MaterialAndColorName(Material material, string property = Material.ColorProperty) { currentMat = material; colorPropertyString = property; }

    /// <summary>Changes the material itself, so every renderer sharing it changes.</summary>
    public void SetMaterialColor(Color newColor) => currentMat?.SetColor(colorPropertyString, newColor);
}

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
