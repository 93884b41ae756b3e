namespace Trilane.Platform;

/// <summary>A set of objects loaded together. Objects of a scene that is not yet activated do not run.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> objects = new(256);
    internal readonly Dictionary<SceneObject, int> index = new(ReferenceEqualityComparer.Instance);

    internal Scene(string name, int buildIndex, bool isTemplateStore = false, bool isPersistent = false)
    {
        Name = name;
        BuildIndex = buildIndex;
        IsTemplateStore = isTemplateStore;
        IsPersistent = isPersistent;
    }

    public string Name { get; }
    /// <summary>Position in the build list; -1 for the persistent and template scenes.</summary>
    public int BuildIndex { get; }
    public bool IsActivated { get; internal set; }
    public bool IsTemplateStore { get; }
    public bool IsPersistent { get; }

    internal void Register(SceneObject o)
    {
        if (index.ContainsKey(o)) return;
        index[o] = objects.Count;
        objects.Add(o);
    }

    internal void Unregister(SceneObject o)
    {
        if (!index.Remove(o, out var i)) return;
        var last = objects.Count - 1;
        if (i != last)
        {
            var moved = objects[last];
            objects[i] = moved;
            index[moved] = i;
        }
        objects.RemoveAt(last);
    }

    /// <summary>Root objects of this scene, in no guaranteed order.</summary>
    public List<SceneObject> GetRootObjects()
    {
        var list = new List<SceneObject>();
        foreach (var o in objects) if (o.Transform.Parent is null) list.Add(o);
        return list;
    }

    public override string ToString() => $"Scene {BuildIndex} '{Name}'";
}
