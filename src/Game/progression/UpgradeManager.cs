using Trilane.Platform;

namespace Trilane;

/// <summary>Placeholder until upgrades exist: the two upgrade tracks of the before-game screen.</summary>
public sealed class UpgradeManager : Singleton<UpgradeManager>
{
    public void LoadUpgrades() { }
    public void CheckUpgrade() { }
}
