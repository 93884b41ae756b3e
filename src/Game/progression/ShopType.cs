namespace Trilane;

/// <summary>The shop's item kinds: skins, trails and a third kind.</summary>
public enum ShopType { one = 0, two = 1, three = 2 }
