using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Trilane.Platform;

/// <summary>
/// A static triangle mesh (the track), given as vertices in the object's space and triangle indices.
/// It never moves with a rigidbody: under one it is refused with an error. A triangle faces the side from which
/// its corners run clockwise (the engine's front face); rays meet front faces only.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] _vertices = [];
    private int[] _indices = [];

    public ReadOnlySpan<Vector3> Vertices => _vertices;
    public ReadOnlySpan<int> Indices => _indices;

    /// <summary>Replaces the mesh. Indices must come in threes and stay inside the vertex array; bad meshes are logged and left empty.</summary>
    public void SetMesh(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> indices)
    {
        if (indices.Length % 3 != 0) { Log.Error($"MeshCollider on '{Name}': {indices.Length} indices is not a multiple of 3; mesh ignored."); return; }
        foreach (var i in indices)
            if ((uint)i >= (uint)vertices.Length) { Log.Error($"MeshCollider on '{Name}': index {i} is outside {vertices.Length} vertices; mesh ignored."); return; }
        _vertices = vertices.ToArray();
        _indices = indices.ToArray();
        Invalidate();
    }

    internal override void BuildShapes(Vector3 position, Quaternion rotation, Vector3 scale, List<RigidBodyShape> into)
    {
        if (_indices.Length == 0) return;
        var verts = new JVector[_vertices.Length];
        for (int i = 0; i < verts.Length; i++)
            verts[i] = (position + Vector3.Transform(_vertices[i] * scale, rotation)).ToJ();
        TriangleMesh mesh;
        try { mesh = new TriangleMesh(verts, _indices, ignoreDegenerated: true); }
        catch (Exception e) { Log.Error($"MeshCollider on '{Name}': {e.Message}"); return; }
        into.AddRange(TriangleShape.CreateAllShapes(mesh));
    }
}
