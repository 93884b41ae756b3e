namespace Trilane;

/// <summary>The preview runner's animator parameters.</summary>
public static class ShopPreview
{
    /// <summary>Bool: the preview runner jogs in place (the level-end reveal sets it).</summary>
    public const string CanGo = "CanGo";
    /// <summary>Trigger: a skin was just unlocked.</summary>
    public const string NewSkin = "newSkin";
}
