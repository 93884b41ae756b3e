using Trilane.Platform;

namespace Trilane;

/// <summary>One skin: a head object, or a body mesh with its materials; its picture, bot use and offer turn.</summary>
public sealed class CustomizationContainer
{
    public string customizationName = "";
    public bool isCustomizationObject;
    public SceneObject? customizationObject;
    public Mesh? customizationMesh;
    public List<Material> addedMeshMaterials = new();
    public Sprite? shopSprite;
    public bool canBotEquip;
    /// <summary>Position in the level-end offer order; -1 = never offered.</summary>
    public int OfferTurn = -1;
    public float customizationMaskHeight = 400f;
}
