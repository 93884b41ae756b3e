namespace Trilane.Platform;

/// <summary>
/// A named node of the scene. It always has a <see cref="Transform"/> (its first component) and
/// carries any number of further components.
/// </summary>
public sealed class SceneObject : EngineObject
{
    private string _name;
    internal readonly List<Component> components;
    internal bool activeSelf = true;
    internal bool activeInHierarchy;
    internal bool awakened;
    internal Scene? scene;

    public const string Untagged = "Untagged";

    /// <summary>Creates an empty object at the world origin in the scene that is receiving new objects.</summary>
    public SceneObject(string name = "New Object") : this(name, uiTransform: false) { }

    /// <summary>Creates an object whose transform is a <see cref="RectTransform"/> when <paramref name="uiTransform"/> is true.</summary>
    public SceneObject(string name, bool uiTransform) : this(name, uiTransform, Engine.Current.Scenes.CreationScene) { }

    /// <summary>Creates an object directly under <paramref name="parent"/>, in the parent's scene (or template).</summary>
    public SceneObject(string name, Transform? parent, bool uiTransform = false)
        : this(name, uiTransform, parent?.SceneObject.scene ?? Engine.Current.Scenes.CreationScene, parent) { }

    /// <param name="componentRoom">Components the object will hold, its transform included (a copy knows).</param>
    internal SceneObject(string name, bool uiTransform, Scene? target, Transform? parent = null, int componentRoom = 4)
    {
        _name = name;
        components = new List<Component>(Math.Max(1, componentRoom));
        Transform = uiTransform ? new RectTransform() : new Transform();
        Transform.Attach(this);
        components.Add(Transform);
        scene = target;
        target?.Register(this);
        if (parent is not null) Transform.AttachToParentSilently(parent);
        // A fresh root in an activated scene is live at once (awake + enable), like an engine-created object.
        if (target is { IsActivated: true }) Engine.Current.Scenes.Activate(this);
    }

    /// <summary>Creates a template root: it never runs, it only serves <see cref="Templates.Instantiate"/>.</summary>
    public static SceneObject CreateTemplate(string name, bool uiTransform = false) => new(name, uiTransform, Engine.Current.Scenes.TemplateScene);

    public override string Name { get => _name; set => _name = value ?? ""; }
    private string _tag = Untagged;
    public string Tag
    {
        get => _tag;
        set
        {
            value ??= Untagged;
            if (_tag == value) return;
            var old = _tag;
            _tag = value;
            if (awakened) Engine.Current.Scenes.Retag(this, old, value);
        }
    }
    public int Layer { get => _layer; set { if (_layer != value) { _layer = value; Interlocked.Increment(ref s_layerChanges); } } }
    private int _layer;
    private static int s_layerChanges;
    /// <summary>Counts layer changes anywhere, so lists sorted by layer know to look again.</summary>
    internal static int LayerChanges => Volatile.Read(ref s_layerChanges);
    public Transform Transform { get; private set; }
    public RectTransform? RectTransform => Transform as RectTransform;
    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy;
    public Scene? Scene => scene;
    public bool IsTemplate => scene is { IsTemplateStore: true };
    public IReadOnlyList<Component> Components => components;

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    /// <summary>Shows or hides the object. Children follow through active-in-hierarchy.</summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed) return;
        var engine = EngineFor("SetActive");
        activeSelf = value;
        engine.Scenes.RefreshActive(this);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type");
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    internal Component AddComponent(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"AddComponent({c.GetType().Name}) on '{Name}', which is destroyed.");
        if (c is Transform) throw new InvalidOperationException("An object has exactly one transform");
        c.Attach(this);
        components.Add(c);
        if (activeInHierarchy && scene is { IsActivated: true }) EngineFor("AddComponent").Scenes.ActivateComponent(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>Appends every component of type T on this object to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>Depth-first search of this object and its descendants.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy && !IsTemplate) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy && !IsTemplate) return;
        GetComponents(results);
        foreach (var child in Transform.children)
            child.SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>This object first, then each ancestor.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (!includeInactive && !t.SceneObject.activeInHierarchy && !IsTemplate) continue;
            var c = t.SceneObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        for (var t = Transform; t is not null; t = t.Parent)
            if (includeInactive || t.SceneObject.activeInHierarchy || IsTemplate) t.SceneObject.GetComponents(list);
        return list.ToArray();
    }

    // ---- Finding across the live scenes ----

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class => Engine.Current.Scenes.FindObjectOfType<T>(includeInactive);
    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class => Engine.Current.Scenes.FindObjectsOfType<T>(includeInactive);
    public static SceneObject? FindWithTag(string tag) => Engine.Current.Scenes.FindWithTag(tag);
    /// <summary>First active object with this exact name.</summary>
    public static SceneObject? Find(string name) => Engine.Current.Scenes.FindByName(name);
}
