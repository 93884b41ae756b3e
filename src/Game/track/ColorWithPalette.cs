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
