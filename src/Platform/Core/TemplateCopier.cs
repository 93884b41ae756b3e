using System.Reflection;
using System.Runtime.CompilerServices;

namespace Trilane.Platform;

/// <summary>
/// One copy of a hierarchy: builds dormant shells for every object and component first, so every
/// reference into the hierarchy can be remapped, then copies the fields. Nothing here wakes anything.
/// </summary>
internal sealed class TemplateCopier
{
    // Source → copy, for engine objects inside the hierarchy and for every plain object copied so far.
    private readonly Dictionary<object, object> _map = new(ReferenceEqualityComparer.Instance);
    private readonly List<(Component source, Component copy)> _components = new(16);

    [ThreadStatic] private static TemplateCopier? s_spare;

    /// <summary>A cleared copier; hand it back with <see cref="Release"/>.</summary>
    public static TemplateCopier Rent()
    {
        var c = s_spare ?? new TemplateCopier();
        s_spare = null;
        return c;
    }

    public void Release()
    {
        _map.Clear();
        _components.Clear();
        s_spare = this;
    }

    /// <summary>Copies <paramref name="source"/> and its subtree into new objects that belong to no scene yet.</summary>
    public SceneObject CopyHierarchy(SceneObject source)
    {
        var root = CreateShell(source, parent: null);
        foreach (var (src, dst) in _components) CopyComponent(src, dst);
        return root;
    }

    /// <summary>The copy of <paramref name="source"/>, when it was inside the copied hierarchy.</summary>
    public object? CopyOf(object source) => _map.TryGetValue(source, out var copy) ? copy : null;

    private SceneObject CreateShell(SceneObject src, Transform? parent)
    {
        var copy = new SceneObject(src.Name, src.Transform is RectTransform, target: null, parent, src.components.Count)
        {
            Tag = src.Tag,
            Layer = src.Layer,
        };
        copy.activeSelf = src.activeSelf;
        Pair(src.Transform, copy.Transform);
        var comps = src.components;
        for (int i = 1; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            var fresh = NewComponent(c);
            if (fresh is null) continue;
            copy.AddComponent(fresh);
            Pair(c, fresh);
        }
        _map[src] = copy;
        copy.Transform.ReserveChildren(src.Transform.children.Count);
        foreach (var child in src.Transform.children)
            if (!child.SceneObject.IsDestroyed) CreateShell(child.SceneObject, copy.Transform);
        return copy;
    }

    private void Pair(Component src, Component copy)
    {
        _map[src] = copy;
        _components.Add((src, copy));
    }

    private static Component? NewComponent(Component c)
    {
        try { return (Component)TypeRules.Of(c.GetType()).Factory!(); }
        catch (Exception e)
        {
            Log.Error($"Could not copy {c.GetType().Name} on '{c.Name}': {e.GetBaseException().Message}");
            return null;
        }
    }

    private void CopyComponent(Component src, Component dst)
    {
        if (src is Transform st)
        {
            var dt = (Transform)dst;
            dt.SetLocalPositionAndRotation(st.LocalPosition, st.LocalRotation);
            dt.LocalScale = st.LocalScale;
        }
        else if (src is Behaviour sb) ((Behaviour)dst).Enabled = sb.Enabled;
        CopyFields(src, dst, TypeRules.Of(src.GetType()).Fields, src);
    }

    /// <summary>Copies every planned field of <paramref name="src"/> onto <paramref name="dst"/> (a boxed struct or an instance).</summary>
    private void CopyFields(object src, object dst, FieldPlan plan, EngineObject? context)
    {
        if (plan.CopyDirect is { } copyDirect) copyDirect(src, dst);
        else
            foreach (var f in plan.Direct)
            {
                try { f.SetValue(dst, f.GetValue(src)); }
                catch (Exception e) { ReportField(f, context, e); }
            }
        CopyDeepFields(src, dst, plan, context);
    }

    private void CopyDeepFields(object src, object dst, FieldPlan plan, EngineObject? context)
    {
        foreach (var f in plan.Deep)
        {
            try { f.SetValue(dst, CloneValue(f.GetValue(src))); }
            catch (Exception e) { ReportField(f, context, e); }
        }
    }

    private static void ReportField(FieldInfo f, EngineObject? context, Exception e)
    {
        var where = context is null ? "" : $" on '{context.Name}'";
        Log.Error($"Could not copy field {f.DeclaringType?.Name}.{f.Name}{where}: {e.GetBaseException().Message}");
    }

    /// <summary>Records that <paramref name="copy"/> stands for <paramref name="source"/>, so later references (and cycles) reuse it.</summary>
    public object Remember(object source, object copy)
    {
        _map[source] = copy;
        return copy;
    }

    public T Clone<T>(T value) => CloneValue(value) is T t ? t : default!;

    /// <summary>The value a copy should hold in place of <paramref name="value"/>.</summary>
    public object? CloneValue(object? value)
    {
        if (value is null || value is string) return value;
        if (_map.TryGetValue(value, out var seen)) return seen;
        var rules = TypeRules.Of(value.GetType());
        switch (rules.Kind)
        {
            case CopyKind.Shared:
                // A boxed mutable struct gets its own box, so the copy cannot write through to the original.
                return value.GetType().IsValueType ? RuntimeHelpers.GetObjectValue(value) : value;
            case CopyKind.Dropped: return null;
            case CopyKind.Engine: return value;            // outside the hierarchy: kept
            case CopyKind.StructWithRefs:
            {
                var box = RuntimeHelpers.GetObjectValue(value);
                CopyDeepFields(box, box, rules.Fields, null);
                return box;
            }
            case CopyKind.Collection: return rules.Cloner!(this, value);
            default:
            {
                var copy = rules.Factory!();
                Remember(value, copy);
                CopyFields(value, copy, rules.Fields, null);
                return copy;
            }
        }
    }
}
