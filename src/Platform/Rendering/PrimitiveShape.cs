using System.Numerics;

namespace Trilane.Platform;

/// <summary>The built-in mesh shapes.</summary>
public enum PrimitiveShape { Box, Sphere, Capsule, Cylinder, Plane, Quad }
