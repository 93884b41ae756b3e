using System.Numerics;

namespace Trilane.Platform.Tests;

/// <summary>Assertions that two positions agree within a tolerance, saying both when they do not.</summary>
internal static class Approx
{
    /// <summary>Fails unless <paramref name="actual"/> lies within <paramref name="eps"/> of <paramref name="expected"/>.</summary>
    public static void Near(Vector3 expected, Vector3 actual, float eps = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    /// <summary>Fails unless the X and the Y of <paramref name="actual"/> each lie within <paramref name="eps"/> of <paramref name="expected"/>'s.</summary>
    public static void Near(Vector2 expected, Vector3 actual, float eps = 0.01f) =>
        Assert.True(MathF.Abs(expected.X - actual.X) < eps && MathF.Abs(expected.Y - actual.Y) < eps, $"expected {expected}, got {actual}");
}
