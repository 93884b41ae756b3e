namespace Trilane;

// Stand-in until the pushers land: the push directions.
public enum PushDir { Up = 0, Forward = 1, Back = 2 }
