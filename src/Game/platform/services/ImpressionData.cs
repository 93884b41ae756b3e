namespace Trilane;

/// <summary>The mediation service's record of one shown ad: who filled it and what it paid (US dollars).</summary>
public sealed record ImpressionData(string NetworkName, double Revenue, string AdUnitId, string AdFormat, string Placement = "");
