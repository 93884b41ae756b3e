namespace Trilane.Platform;

/// <summary>Static access to the current engine's text metric. Swapping it re-lays every text.</summary>
public static class TextMetrics
{
    public static int Version => FontState.Ambient.MetricsVersion;

    public static ITextMetrics Current
    {
        get => FontState.Ambient.Metrics;
        set => FontState.Ambient.Metrics = value;
    }
}
