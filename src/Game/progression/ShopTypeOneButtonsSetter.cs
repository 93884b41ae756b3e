using Trilane.Platform;

namespace Trilane;

/// <summary>
/// Numbers the skin buttons of the two skin pages and hands them to the shop and the save keeper.
/// It runs once, when the screens are built; its results are part of the built scene.
/// </summary>
public sealed class ShopTypeOneButtonsSetter : Behaviour
{
    public const string DoneMessage = "Button index are set";

    public Transform? pageOneParent, pageTwoParent;

    public void SetChildrenButton(ShopManager shop, PlayerData data)
    {
        var one = pageOneParent?.GetComponentsInChildren<ShopButton>(includeInactive: true).ToList() ?? [];
        var two = pageTwoParent?.GetComponentsInChildren<ShopButton>(includeInactive: true).ToList() ?? [];
        for (int i = 0; i < one.Count; i++) one[i].Index = i;
        for (int i = 0; i < two.Count; i++) two[i].Index = one.Count + i;
        Log.Info(DoneMessage);
        data._shopOneTypeLenght = one.Count + two.Count;
        shop.SetTypeOneObjects(one, two);
    }
}
