namespace Trilane;

/// <summary>The direction of a push; any value other than Up and Forward pushes back.</summary>
public enum PushDir { Up = 0, Back = 1, Forward = 2 }
