namespace Trilane.Platform;

/// <summary>Shared by reference when templates are copied.</summary>
public interface ISharedAsset { }
