namespace Trilane;

/// <summary>Marks a custom body of the no-connection panel.</summary>
public sealed class NoInternetDetailsCustomPanel : NoInternetDetailBaseClass { }
