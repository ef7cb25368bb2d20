namespace Tamerok.Platform;

/// <summary>
/// A piece of data or behaviour attached to a scene object. Fields of subclasses are copied by
/// <see cref="Engine.Instantiate(SceneObject, SceneObject?)"/> unless marked <see cref="NotCopiedAttribute"/>.
/// </summary>
public abstract class Component : IEngineObject
{
    private SceneObject? owner;
    private bool destroyed;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");

    /// <summary>The node of the owning object.</summary>
    public Node Node => SceneObject.Node;

    /// <summary>The engine the owning object lives in.</summary>
    public Engine Engine => SceneObject.Engine;

    /// <summary>The owning object's tag.</summary>
    public string Tag => SceneObject.Tag;

    /// <inheritdoc />
    public bool IsDestroyed => destroyed || owner is null || owner.IsDestroyed;

    /// <summary>The first component of type T on the owning object, or null.</summary>
    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    /// <summary>The first T on the owning object or below it (active objects only unless asked).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>Every T on the owning object and below it (active objects only unless asked).</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>The first T on the owning object or an ancestor, or null.</summary>
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    internal void Attach(SceneObject o) => owner = o;

    internal void MarkDestroyed() => destroyed = true;

    /// <summary>
    /// Runs on each component of a spent object about to be recycled, before the copied values are written onto it:
    /// it drops the run-time state a new copy would not have (keeping buffers it can use again).
    /// </summary>
    internal virtual void Recycle() { }

    /// <summary>Runs when the component leaves the engine for good (its own or its object's destruction).</summary>
    internal virtual void Teardown() { }

    /// <inheritdoc />
    public override string ToString() => owner is null ? GetType().Name : $"{owner.Name} ({GetType().Name})";
}
