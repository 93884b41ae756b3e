namespace Trilane;

/// <summary>Where the interstitial cooldown in force came from.</summary>
public enum CooldownConfigType
{
    LocalDefault = 0,
    RemoteDefault = 1,
    NetworkBased = 2,
    NetworkRevenueBased = 3,
    GeneralRevenueBased = 4,
}
