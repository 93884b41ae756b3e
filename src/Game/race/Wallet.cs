using System.Collections;
using System.Globalization;
using System.Numerics;
using Trilane.Platform;

namespace Trilane;

/// <summary>Coin arithmetic that saturates at the int range instead of wrapping.</summary>
public static class Wallet
{
    public static int SaturatingAdd(int a, long b) => (int)Math.Clamp(a + b, int.MinValue, int.MaxValue);

    public static int SaturatingMultiply(int a, int b) => (int)Math.Clamp((long)a * b, int.MinValue, int.MaxValue);

    /// <summary>Truncates toward zero, saturating when the product leaves the int range.</summary>
    public static int TruncateToInt(double v) =>
        double.IsNaN(v) ? 0 : v >= int.MaxValue ? int.MaxValue : v <= int.MinValue ? int.MinValue : (int)v;
}
