/*
 * Carries a runner's five colours as one immutable value through RunnerFigureBuilder.Build to
 * RunnerFigure.Dress.
 */
using System.Numerics;

namespace Trilane.Platform;

/// <summary>The colours of one runner's figure.</summary>
public readonly record struct RunnerPalette(Color Primary, Color Secondary, Color Skin, Color Hair, Color Shoe)
{
    /// <summary>
    /// Calls FromHex five times on every read; default(RunnerPalette) bypasses this and does not
    /// give these colours.
    /// </summary>
    public static RunnerPalette Default => new(Color.FromHex("#3B5BDB"), Color.FromHex("#FF6B6B"), Color.FromHex("#FFD3B0"), Color.FromHex("#5C3A21"), Color.FromHex("#2B2D42"));
}
