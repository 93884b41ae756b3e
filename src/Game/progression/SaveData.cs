namespace Trilane;

/// <summary>
/// The ownership record kept in the save file: one flag per skin, per trail and per item of the
/// third shop kind (sized like the skins). The first skin is owned from the start.
/// </summary>
public sealed class SaveData
{
    public bool[] TypeOneShopObject;
    public bool[] TypeTwoShopObject;
    public bool[] TypeThreeShopObject;

    public SaveData(int shopSkinLenght, int shopTrailLength)
    {
        TypeOneShopObject = new bool[Math.Max(0, shopSkinLenght)];
        TypeTwoShopObject = new bool[Math.Max(0, shopTrailLength)];
        TypeThreeShopObject = new bool[Math.Max(0, shopSkinLenght)];
        if (TypeOneShopObject.Length > 0) TypeOneShopObject[0] = true;
    }

    /// <summary>A record as read from a file, arrays as they stood there.</summary>
    internal SaveData(bool[] one, bool[] two, bool[] three)
    {
        TypeOneShopObject = one; TypeTwoShopObject = two; TypeThreeShopObject = three;
    }

    /// <summary>The array of a shop kind, or null for any other kind.</summary>
    public bool[]? ArrayOf(ShopType type) => type switch
    {
        ShopType.one => TypeOneShopObject,
        ShopType.two => TypeTwoShopObject,
        ShopType.three => TypeThreeShopObject,
        _ => null,
    };
}
