using Trilane.Platform;

namespace Trilane;

// Stand-in until the race branch's screens land.
public sealed class UIManager : Behaviour
{
    private static UIManager? _instance;
    public static UIManager? Instance => SceneLookup.Lazy(ref _instance);

    public void DeactivateUnlockUI() { }
}
