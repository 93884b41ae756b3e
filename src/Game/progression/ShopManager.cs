using Trilane.Platform;

namespace Trilane;

/// <summary>Placeholder until the shop exists: the shop overlay; only its preview set is touched by the race flow.</summary>
public sealed class ShopManager : Behaviour
{
    private static ShopManager? _instance;
    public static ShopManager? Instance => SceneLookup.Lazy(ref _instance);

    public SceneObject? ShopScene;

    public void BeforeGame() { }
}
