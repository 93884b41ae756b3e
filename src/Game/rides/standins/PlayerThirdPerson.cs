namespace Trilane;

/// <summary>The player's level coins grow through here until the real camera target lands.</summary>
public sealed partial class PlayerThirdPerson
{
    public void IncreaseCoin(int amount) => thisLevelCoin = Wallet.SaturatingAdd(thisLevelCoin, amount);
}
