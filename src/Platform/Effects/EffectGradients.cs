namespace Trilane.Platform;

/// <summary>Gradients that effects use often.</summary>
public static class EffectGradients
{
    /// <summary>From one colour (and its alpha) to another.</summary>
    public static Gradient Between(Color from, Color to)
    {
        var g = new Gradient();
        g.SetKeys([new(from, 0f), new(to, 1f)], [new(from.A, 0f), new(to.A, 1f)]);
        return g;
    }

    /// <summary>One colour whose alpha rises over the first <paramref name="edge"/> and falls over the last.</summary>
    public static Gradient FadeInOut(Color c, float edge = 0.15f)
    {
        var g = new Gradient();
        g.SetKeys([new(c, 0f), new(c, 1f)], [new(0f, 0f), new(c.A, edge), new(c.A, 1f - edge), new(0f, 1f)]);
        return g;
    }

    /// <summary>Colour keys evenly spread (a rainbow, say), fading out over the last <paramref name="fadeOut"/>.</summary>
    public static Gradient Spread(float fadeOut, params Color[] colors)
    {
        var g = new Gradient();
        var keys = new GradientColorKey[Math.Max(1, colors.Length)];
        for (int i = 0; i < colors.Length; i++) keys[i] = new(colors[i], colors.Length == 1 ? 0f : i / (float)(colors.Length - 1));
        if (colors.Length == 0) keys[0] = new(Color.White, 0f);
        g.SetKeys(keys, [new(1f, 0f), new(1f, 1f - fadeOut), new(0f, 1f)]);
        return g;
    }
}
