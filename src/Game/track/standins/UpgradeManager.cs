using Trilane.Platform;

namespace Trilane;

// Stand-in until upgrades land.
public sealed class UpgradeManager : Singleton<UpgradeManager>
{
    public void LoadUpgrades() { }
    public void CheckUpgrade() { }
}
