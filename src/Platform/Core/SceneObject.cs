namespace Tamerok.Platform;

/// <summary>
/// An object of the scene hierarchy: a name, tag, layer, active flag, components and one <see cref="Node"/>.
/// An object whose <see cref="Scene"/> is null is a dormant template: no callback runs on it.
/// </summary>
public sealed class SceneObject : IEngineObject
{
    /// <summary>The tag of an object that was given none.</summary>
    public const string Untagged = "Untagged";

    private readonly List<Component> components = [];
    private bool activeSelf = true;
    private int layer;

    internal SceneObject(Engine engine, string name, Scene? scene)
    {
        Engine = engine;
        Name = name;
        Node = new Node(this);
        Scene = scene;
        scene?.AddRoot(this);
    }

    /// <summary>Creates an object as the last child of <paramref name="parent"/>, in the parent's scene.</summary>
    public SceneObject(string name, SceneObject parent) : this(parent.Engine, name, null)
    {
        parent.Node.AttachChildRaw(Node);
        Scene = parent.Scene;
        Engine.Lifecycle.RefreshTree(this);
    }

    /// <summary>The engine this object belongs to.</summary>
    public Engine Engine { get; }

    /// <summary>The object's name (not unique).</summary>
    public string Name { get; set; }

    /// <summary>The text label that contacts are recognised by.</summary>
    public string Tag { get; set; } = Untagged;

    /// <summary>Physics layer, 0 to 31.</summary>
    public int Layer
    {
        get => layer;
        set => layer = value is >= 0 and < 32 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Layers are 0 to 31.");
    }

    /// <summary>The placement of this object.</summary>
    public Node Node { get; }

    /// <summary>The scene the object lives in; null for a dormant template.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>The components in the order they were added.</summary>
    public IReadOnlyList<Component> Components => components;

    /// <summary>True once the end-of-frame destruction has removed the object.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True from the call to Destroy until the object is removed at the end of the frame.</summary>
    public bool IsDestroying { get; internal set; }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => activeSelf;

    /// <summary>True when this object and every ancestor are active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var n = Node; n is not null; n = n.Parent)
                if (!n.SceneObject.activeSelf) return false;
            return true;
        }
    }

    /// <summary>True when callbacks can run here: in a live scene, active in the hierarchy, not destroyed.</summary>
    public bool IsLive => Scene is { IsLive: true } && !IsDestroyed && ActiveInHierarchy;

    internal int RootIndex => Scene?.RootIndexOf(this) ?? -1;

    /// <summary>The parent object, or null at the root.</summary>
    public SceneObject? Parent => Node.Parent?.SceneObject;

    /// <summary>Sets the active flag; behaviours below get OnEnable/OnDisable as their state changes.</summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed) return;
        activeSelf = value;
        Engine.Lifecycle.RefreshTree(this);
    }

    internal void SetActiveRaw(bool value) => activeSelf = value;

    /// <summary>Attaches a new component. On a live object it is created and enabled at once.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    /// <summary>Attaches a new component of a runtime type (it needs a parameterless constructor).</summary>
    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type)) throw new ArgumentException($"{type.Name} is not a component.", nameof(type));
        var c = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        Attach(c);
        return c;
    }

    private void Attach(Component c)
    {
        AttachRaw(c);
        if (c is Behaviour b) Engine.Lifecycle.Enter(b);
    }

    internal void AttachRaw(Component c)
    {
        c.Attach(this);
        components.Add(c);
    }

    internal void RemoveComponentRaw(Component c) => components.Remove(c);

    /// <summary>The first component of type T on this object, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    /// <summary>Whether a component of type T is on this object.</summary>
    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>Every component of type T on this object, added to <paramref name="into"/> (cleared first) when given.</summary>
    public List<T> GetComponents<T>(List<T>? into = null) where T : class
    {
        into ??= [];
        into.Clear();
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) into.Add(t);
        return into;
    }

    /// <summary>The first T on this object or below it, depth-first; inactive objects are skipped unless asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        return FindDown<T>(this, includeInactive);
    }

    private static T? FindDown<T>(SceneObject o, bool includeInactive) where T : class
    {
        var own = o.GetComponent<T>();
        if (own is not null) return own;
        // By index: a foreach over the read-only list would box its enumerator on every call.
        var children = o.Node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (!includeInactive && !child.activeSelf) continue;
            var found = FindDown<T>(child, includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Every T on this object and below it, depth-first; inactive objects are skipped unless asked.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false, List<T>? into = null) where T : class
    {
        into ??= [];
        into.Clear();
        ForEachInChildren(into, static (T t, List<T> list) => list.Add(t), includeInactive);
        return into;
    }

    /// <summary>
    /// Calls <paramref name="visit"/> with every T on this object and below it, depth-first, and <paramref name="state"/>;
    /// inactive objects are skipped unless asked. PERF: with a static <paramref name="visit"/> it makes no garbage, where
    /// a list of the tree kept by each caller would grow the first time each one walks.
    /// </summary>
    public void ForEachInChildren<T, TState>(TState state, Action<T, TState> visit, bool includeInactive = false) where T : class
    {
        if (includeInactive || ActiveInHierarchy) VisitDown(this, state, visit, includeInactive);
    }

    private static void VisitDown<T, TState>(SceneObject o, TState state, Action<T, TState> visit, bool includeInactive) where T : class
    {
        var components = o.components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed) visit(t, state);
        var children = o.Node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (includeInactive || child.activeSelf) VisitDown(child, state, visit, includeInactive);
        }
    }

    /// <summary>The first T on this object or an ancestor, or null.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var n = Node; n is not null; n = n.Parent)
        {
            var c = n.SceneObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Visits this object and every descendant, depth-first, parents before children.</summary>
    public void ForEachInTree(Action<SceneObject> visit) => ForEachInTree(visit, static (o, v) => v(o));

    /// <summary>
    /// Visits this object and every descendant, depth-first, parents before children, with <paramref name="state"/>.
    /// PERF: with a static <paramref name="visit"/> it captures nothing, so a walk in play makes no garbage.
    /// </summary>
    public void ForEachInTree<TState>(TState state, Action<SceneObject, TState> visit)
    {
        visit(this, state);
        for (int i = 0; i < Node.Children.Count; i++) Node.Children[i].SceneObject.ForEachInTree(state, visit);
    }

    /// <summary>Visits every component of this object and its descendants, destroyed ones excepted.</summary>
    internal void ForEachComponentInTree(Action<Component> visit)
    {
        for (int i = 0; i < components.Count; i++)
            if (!components[i].IsDestroyed) visit(components[i]);
        var children = Node.Children;
        for (int i = 0; i < children.Count; i++) children[i].SceneObject.ForEachComponentInTree(visit);
    }

    /// <summary>Appends this object and every descendant to <paramref name="into"/>, in <see cref="ForEachInTree"/> order.</summary>
    internal void CollectTree(List<SceneObject> into)
    {
        into.Add(this);
        var children = Node.Children;
        for (int i = 0; i < children.Count; i++) children[i].SceneObject.CollectTree(into);
    }

    internal void SetSceneInTree(Scene? scene)
    {
        Scene = scene;
        var children = Node.Children;
        for (int i = 0; i < children.Count; i++) children[i].SceneObject.SetSceneInTree(scene);
    }

    internal void OnParentChanged(SceneObject? oldParent)
    {
        var parent = Parent;
        if (oldParent is null && parent is not null) Scene?.RemoveRoot(this);
        if (parent is null)
        {
            if (oldParent is not null) Scene?.AddRoot(this);
        }
        else if (parent.Scene != Scene)
        {
            SetSceneInTree(parent.Scene);
        }
        Engine.Lifecycle.RefreshTree(this);
    }

    /// <inheritdoc />
    public override string ToString() => Name;
}
