namespace Trilane.Platform;

/// <summary>Quick objects with a built-in mesh: a filter and a renderer, no collider.</summary>
public static class Primitives
{
    /// <summary>Makes a live object named <paramref name="name"/> showing <paramref name="shape"/>.</summary>
    public static SceneObject Create(PrimitiveShape shape, string? name = null, Transform? parent = null, Material? material = null)
    {
        var go = new SceneObject(name ?? shape.ToString(), parent);
        go.AddComponent<MeshFilter>().SharedMesh = Mesh.Primitive(shape);
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
        return go;
    }

    /// <summary>An object drawing any mesh.</summary>
    public static SceneObject Create(Mesh mesh, string name, Transform? parent = null, Material? material = null)
    {
        var go = new SceneObject(name, parent);
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
        return go;
    }
}
