namespace Tamerok.Platform;

/// <summary>
/// A component field that instantiation does not copy: run-time state that the copy builds for
/// itself (physics bodies, caches, counters). The copy keeps its constructor's value.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute;

/// <summary>
/// A plain data class that instantiation copies deeply (a fresh instance per copy), redirecting the
/// object references inside it like a component's own fields. Other classes are shared as assets.
/// </summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class DeepCopiedAttribute : Attribute;

/// <summary>
/// Spent copies a copy can be made from instead of new objects (see the stocked
/// <see cref="Engine.Instantiate(SceneObject, Vector3, Quaternion, SceneObject?, ICopyStock)"/>).
/// </summary>
public interface ICopyStock
{
    /// <summary>
    /// A spent copy to stand in for <paramref name="source"/> and its subtree, or null: asked for each object of the
    /// copied tree, top down, until one is given. It is used only when it has the source's very shape; it is the
    /// stock's no longer, either way.
    /// </summary>
    SceneObject? Take(SceneObject source);
}
