using Trilane.Platform;

namespace Trilane;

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
