namespace Trilane;

// Stand-in until the shop lands: the shop kinds.
public enum ShopType { one = 0, two = 1, three = 2 }
