/*
 * Holds one palette as a colour per group and derives part of it from a two-colour sky gradient.
 * Input reaches newGroupColors by two routes: AddFromList merges hand-entered pairs, while
 * OnGradientColorsChanged rebuilds the gradient and then samples it for the fog colour and for the
 * height fog and sky entries. An edited input changes nothing until its operation runs.
 */
using Trilane.Platform;

namespace Trilane;

/// <summary>
/// A palette: the colour of each group. Only <see cref="newGroupColors"/> is read in play; the rest is
/// the designer's input, turned into group colours by the authoring operations.
/// </summary>
[Serializable]
public sealed class ThemeScriptable
{
    public string name = "Palette";
    public Dictionary<GroupType, Color> newGroupColors = new();
    public List<ColorWithPalette> colorsToAddGroupColors = new();
    public Gradient skyBoxGradient;
    public Color gradientZeroColor = new(0f, 0f, 0f, 0f);
    public Color gradientOneColor = new(0f, 0f, 0f, 0f);
    public Color fogColor = Color.Black;
    public float fogColorPercentageOnGradient = 50f;
    public Color groundHeightFogColor = Color.Black;
    public float groundHeightFogColorPercentageOnGradient = 50f;
    public GradientColorKey zeroKey = new(Color.White, 0f);
    public GradientColorKey oneKey = new(Color.Black, 1f);
    public GradientAlphaKey alphaZero = new(1f, 0f);
    public GradientAlphaKey alphaOne = new(1f, 1f);

    public ThemeScriptable()
    {
        // Built here because a field initialiser cannot read the key fields of its own instance.
        skyBoxGradient = new Gradient();
        skyBoxGradient.SetKeys([zeroKey, oneKey], [alphaZero, alphaOne]);
    }

    /// <summary>Merges the authored entries into the palette, later entries replacing earlier ones, then empties the list.</summary>
    public void AddFromList()
    {
        foreach (var entry in colorsToAddGroupColors)
        {
            // Add throws on a key that is already present, so the old colour is removed first.
            newGroupColors.Remove(entry.groupType);
            newGroupColors.Add(entry.groupType, entry.color);
        }
        colorsToAddGroupColors.Clear();
    }

    public void OnGradientColorsChanged()
    {
        // Only the colours change; each key keeps its time. The gradient must take the new keys
        // before the three calls below sample it.
        zeroKey = new GradientColorKey(gradientZeroColor, zeroKey.Time);
        oneKey = new GradientColorKey(gradientOneColor, oneKey.Time);
        skyBoxGradient.SetKeys([zeroKey, oneKey], [alphaZero, alphaOne]);
        OnFogPercentageChanged();
        OnHeightFogPercentageChanged();
        AddGradientVariables();
    }

    /// <summary>
    /// The percentage is scaled to a gradient position: 50 samples at 0.5.
    /// </summary>
    public void OnFogPercentageChanged() => fogColor = skyBoxGradient.Evaluate(fogColorPercentageOnGradient / 100f);

    public void OnHeightFogPercentageChanged()
    {
        groundHeightFogColor = skyBoxGradient.Evaluate(groundHeightFogColorPercentageOnGradient / 100f);
        newGroupColors[GroupType.GroundHeightFog] = groundHeightFogColor;
    }

    public void AddGradientVariables()
    {
        newGroupColors[GroupType.SkyBoxLow] = skyBoxGradient.Evaluate(0f);
        newGroupColors[GroupType.SkyBoxHigh] = skyBoxGradient.Evaluate(1f);
    }

    public void SetFogColor() { }

    public override string ToString() => name;
}
