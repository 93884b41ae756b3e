using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Trilane.Platform;

/// <summary>
/// Folds the plain static meshes of a built hierarchy (a track piece's template) into one mesh per material
/// and layer, drawn by one renderer on a new last child of the root; the originals' renderers are switched
/// off and parts that were only a mesh removed. Each draw costs the same whatever its size, so a piece of many small parts draws in a few calls.
/// <para>
/// Plain means nothing can move, hide or recolour the part on its own: the object and every ancestor below the
/// root are active and hold only a filter, a renderer and colliders (no behaviour, no body), no field of any
/// component in the hierarchy refers to them, and the renderer draws one opaque material without a property
/// block. Palettes recolour shared materials, which the merged renderer shares too.
/// </para>
/// </summary>
public static class StaticMeshMerge
{
    public const string MergedName = "StaticMeshes";
    // The renderer sends bigger meshes unindexed; stay below its 16-bit indices.
    private const int MaxVertices = ushort.MaxValue;

    /// <summary>Merges what can be merged under <paramref name="root"/>; returns how many renderers were folded in.</summary>
    public static int Merge(SceneObject root)
    {
        var referenced = new HashSet<SceneObject>(ReferenceEqualityComparer.Instance);
        CollectReferences(root, referenced);
        var groups = new List<(Material material, int layer, List<MeshRenderer> parts)>();
        for (int i = 0; i < root.Transform.ChildCount; i++) Collect(root.Transform.GetChild(i), referenced, groups);

        var rootInverse = Matrix4x4.Invert(RenderList.WorldMatrix(root.Transform), out var inv) ? inv : Matrix4x4.Identity;
        int folded = 0;
        var builder = new MeshBuilder();
        foreach (var (material, layer, parts) in groups)
        {
            if (parts.Count < 2) continue;
            int start = 0;
            while (start < parts.Count)
            {
                builder.Clear();
                int end = start;
                for (; end < parts.Count; end++)
                {
                    var mesh = parts[end].Mesh!;
                    if (builder.VertexCount > 0 && builder.VertexCount + mesh.VertexCount > MaxVertices) break;
                    builder.AddMesh(mesh, RenderList.WorldMatrix(parts[end].Transform) * rootInverse);
                }
                if (end - start >= 2)
                {
                    var merged = new SceneObject(MergedName, root.Transform) { Layer = layer };
                    merged.AddComponent<MeshFilter>().SharedMesh = builder.Build($"{MergedName} {material.Name}");
                    merged.AddComponent<MeshRenderer>().SharedMaterial = material;
                    for (int k = start; k < end; k++) Retire(parts[k]);
                    folded += end - start;
                }
                start = end;
            }
        }
        return folded;
    }

    /// <summary>
    /// A part that is now only a mesh is removed, so copies of the piece carry fewer objects; one that also
    /// holds colliders or children stays, its renderer off.
    /// </summary>
    private static void Retire(MeshRenderer part)
    {
        var obj = part.SceneObject;
        if (obj.Transform.ChildCount == 0 && obj.Components.All(c => c is Transform or MeshFilter or MeshRenderer)) EngineObject.DestroyImmediate(obj);
        else part.Enabled = false;
    }

    private static void Collect(Transform t, HashSet<SceneObject> referenced, List<(Material, int, List<MeshRenderer>)> groups)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveSelf || referenced.Contains(obj)) return;
        MeshRenderer? renderer = null;
        foreach (var c in obj.Components)
        {
            switch (c)
            {
                case Transform or MeshFilter or Collider: break;
                case MeshRenderer r: renderer = r; break;
                default: return;   // something that may move, hide or change this part and what hangs under it
            }
        }
        if (renderer is not null && Mergeable(renderer) is { } material)
        {
            var list = groups.Find(g => ReferenceEquals(g.Item1, material) && g.Item2 == obj.Layer).Item3;
            if (list is null) groups.Add((material, obj.Layer, list = new List<MeshRenderer>()));
            list.Add(renderer);
        }
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), referenced, groups);
    }

    private static Material? Mergeable(MeshRenderer r)
    {
        if (!r.Enabled || r.HasPropertyBlock || r.Mesh is not { TriangleCount: > 0 } mesh || mesh.VertexCount > MaxVertices) return null;
        var materials = r.SharedMaterials;
        for (int i = 1; i < materials.Length; i++) if (materials[i] is not null) return null;
        return materials[0] is { IsTransparent: false } m ? m : null;
    }

    // ---- References held by the hierarchy's components ----

    private static void CollectReferences(SceneObject root, HashSet<SceneObject> referenced)
    {
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        var components = new List<Component>();
        root.GetComponentsInChildren(components, includeInactive: true);
        foreach (var c in components)
        {
            if (c is Transform or MeshFilter or MeshRenderer or Collider) continue;
            foreach (var f in FieldsOf(c.GetType())) Visit(f.GetValue(c), referenced, seen, 0);
        }
    }

    private static void Visit(object? value, HashSet<SceneObject> referenced, HashSet<object> seen, int depth)
    {
        switch (value)
        {
            case null or string or Delegate or ISharedAsset or Type: return;
            case SceneObject o: referenced.Add(o); return;
            case Component c: if (c.IsAttached) referenced.Add(c.SceneObject); return;
            case EngineObject: return;
        }
        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum || depth > 6) return;
        if (!type.IsValueType && !seen.Add(value)) return;
        if (value is Array { Rank: 1 } array && array.GetType().GetElementType() is { IsValueType: true } element
            && (element.IsPrimitive || element.IsEnum || element.Namespace?.StartsWith("System", StringComparison.Ordinal) == true))
            return;   // vertices, numbers: nothing to find in there
        if (value is IDictionary map)
        {
            Visit(map.Keys, referenced, seen, depth + 1);
            Visit(map.Values, referenced, seen, depth + 1);
            return;
        }
        if (value is IEnumerable items)
        {
            foreach (var item in items) Visit(item, referenced, seen, depth + 1);
            return;
        }
        if (type.Namespace?.StartsWith("System", StringComparison.Ordinal) == true) return;
        foreach (var f in FieldsOf(type)) Visit(f.GetValue(value), referenced, seen, depth + 1);
    }

    private static readonly Dictionary<Type, FieldInfo[]> s_fields = new();

    /// <summary>Instance fields declared below the engine's own base types (their state is the engine's).</summary>
    private static FieldInfo[] FieldsOf(Type type)
    {
        lock (s_fields)
        {
            if (s_fields.TryGetValue(type, out var cached)) return cached;
            var list = new List<FieldInfo>();
            for (var t = type; t is not null && t != typeof(object) && t != typeof(Behaviour) && t != typeof(Component) && t != typeof(EngineObject); t = t.BaseType)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (!f.FieldType.IsPrimitive && !f.FieldType.IsEnum && f.FieldType != typeof(string)) list.Add(f);
            return s_fields[type] = list.ToArray();
        }
    }
}
