namespace Trilane.Platform;

/// <summary>
/// Marks an asset that many objects use at once (a material, a mesh, a clip, a sprite). Copies made by
/// <see cref="Templates"/> share it instead of duplicating it.
/// </summary>
public interface ISharedAsset { }
