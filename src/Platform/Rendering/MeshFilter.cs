namespace Trilane.Platform;

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    /// <summary>The mesh, shared with every other filter that holds it.</summary>
    public Mesh? SharedMesh { get; set; }

    /// <summary>This filter's own mesh: copied from the shared one on first access, as editing it must not touch others.</summary>
    public Mesh? Mesh
    {
        get
        {
            if (SharedMesh is null || _ownsMesh) return SharedMesh;
            SharedMesh = SharedMesh.Copy(SharedMesh.Name + " (Instance)");
            _ownsMesh = true;
            return SharedMesh;
        }
        set { SharedMesh = value; _ownsMesh = value is not null; }
    }

    private bool _ownsMesh;
}
