using System.Numerics;
using Trilane.Platform;

namespace Trilane;

/// <summary>A centre line of a piece in its local space, t from 0 (entry) to 1 (exit).</summary>
public delegate Vector3 CentreLine(float t);
