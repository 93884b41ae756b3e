using System.Numerics;

namespace Trilane.Platform;

/// <summary>Which way a capsule's long axis points in its object's space.</summary>
public enum CapsuleDirection { X = 0, Y = 1, Z = 2 }
