namespace Tamerok.Platform;

/// <summary>A set of root objects. Only a live scene runs callbacks: the active scene and the one kept across scene changes.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> roots = [];

    internal Scene(Engine engine, string name, int index)
    {
        Engine = engine;
        Name = name;
        Index = index;
    }

    /// <summary>The engine that owns this scene.</summary>
    public Engine Engine { get; }

    /// <summary>The scene's name.</summary>
    public string Name { get; }

    /// <summary>The scene's number in the scene list (-1 for scenes built outside it).</summary>
    public int Index { get; }

    /// <summary>True while the scene runs callbacks.</summary>
    public bool IsLive { get; internal set; }

    /// <summary>The root objects in creation order.</summary>
    public IReadOnlyList<SceneObject> Roots => roots;

    /// <summary>Creates a root object in this scene (live at once when the scene is).</summary>
    public SceneObject CreateObject(string name)
    {
        var o = new SceneObject(Engine, name, this);
        Engine.Lifecycle.RefreshTree(o);
        return o;
    }

    internal void AddRoot(SceneObject o) => roots.Add(o);

    internal void RemoveRoot(SceneObject o) => roots.Remove(o);

    internal int RootIndexOf(SceneObject o) => roots.IndexOf(o);

    /// <inheritdoc />
    public override string ToString() => Name;
}
