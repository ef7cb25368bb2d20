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
