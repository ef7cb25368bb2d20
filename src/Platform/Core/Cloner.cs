using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;

namespace Tamerok.Platform;

/// <summary>
/// Deep copy of an object tree. Component fields are copied by value; references into the copied
/// tree (objects, nodes, components, in fields, arrays, lists and [DeepCopied] data classes) are
/// redirected to the copy; references outside it are kept. Fields marked [NotCopied] keep the
/// value the new component's (or data class's) constructor gave them. <see cref="CopyOnto"/> copies a tree onto an
/// earlier copy of the same template instead, refilling that copy's own arrays, lists and data classes in place.
/// </summary>
internal static class Cloner
{
    /// <summary>Copies the copied fields of one object into another of the same type, remapping references through the map.</summary>
    private delegate void FieldCopier(object from, object to, Dictionary<object, object> map);

    private delegate object ListCopier(object from, Dictionary<object, object> map);

    private delegate void ListFiller(object from, object into, Dictionary<object, object> map);

    // PERF: one compiled copier per type: fields move without reflection calls or boxing of value fields.
    private static readonly ConcurrentDictionary<Type, FieldCopier> copiers = new();
    private static readonly ConcurrentDictionary<Type, FieldCopier> ontoCopiers = new();
    private static readonly ConcurrentDictionary<Type, ListCopier> listCopiers = new();
    private static readonly ConcurrentDictionary<Type, ListFiller> listFillers = new();
    private static readonly ConcurrentDictionary<Type, Func<object>> dataMakers = new();
    // The kinds of component whose copying has been readied for play.
    private static readonly ConcurrentDictionary<Type, bool> prepared = new();
    private static readonly MethodInfo remapMethod = typeof(Cloner).GetMethod(nameof(Remap), BindingFlags.Static | BindingFlags.NonPublic)!;
    private static readonly MethodInfo remapOntoMethod = typeof(Cloner).GetMethod(nameof(RemapOnto), BindingFlags.Static | BindingFlags.NonPublic)!;
    private static readonly MethodInfo copyListMethod = typeof(Cloner).GetMethod(nameof(CopyList), BindingFlags.Static | BindingFlags.NonPublic)!;
    private static readonly MethodInfo fillListMethod = typeof(Cloner).GetMethod(nameof(FillList), BindingFlags.Static | BindingFlags.NonPublic)!;

    // The map and pair list are kept between copies of a thread; a copy begun inside another (from a
    // component's constructor) takes fresh ones.
    [ThreadStatic] private static Scratch? idle;

    // A spent copy is tried against its source in a scratch of its own, merged into the copy's only when it fits.
    [ThreadStatic] private static Scratch? idleTrial;

    private sealed class Scratch
    {
        public readonly Dictionary<object, object> Map = new(ReferenceEqualityComparer.Instance);
        public readonly List<(Component From, Component To)> Pairs = [];
        // Spent copies taken into the copy: their components take the source's values as onto an earlier copy.
        public readonly List<(Component From, Component To)> OntoPairs = [];
        public readonly List<(SceneObject From, SceneObject To)> OntoObjects = [];
        public readonly List<SceneObject> Reused = [];
    }

    private static Scratch Rent(ref Scratch? slot)
    {
        var scratch = slot ?? new Scratch();
        slot = null;
        return scratch;
    }

    private static void Return(Scratch scratch, ref Scratch? slot)
    {
        scratch.Map.Clear();
        scratch.Pairs.Clear();
        scratch.OntoPairs.Clear();
        scratch.OntoObjects.Clear();
        scratch.Reused.Clear();
        slot = scratch;
    }

    /// <summary>
    /// Copies <paramref name="source"/>'s tree. With a <paramref name="stock"/>, each object of the tree is first
    /// offered to it, top down: a spent copy it gives back with the object's very shape stands in for the object and
    /// its subtree, taking every value a new copy would have; the roots of those reused go to <paramref name="reused"/>.
    /// </summary>
    public static SceneObject Copy(SceneObject source, ICopyStock? stock = null, List<SceneObject>? reused = null)
    {
        var scratch = Rent(ref idle);
        try
        {
            var copy = CopyTree(source, scratch, stock);
            foreach (var (from, to) in scratch.Pairs) CopierOf(from.GetType())(from, to, scratch.Map);
            CopyObjects(scratch.OntoObjects);
            foreach (var (from, to) in scratch.OntoPairs) CopyOntoComponent(from, to, scratch.Map);
            reused?.AddRange(scratch.Reused);
            return copy;
        }
        finally
        {
            Return(scratch, ref idle);
        }
    }

    /// <summary>
    /// Copies <paramref name="source"/>'s tree onto <paramref name="target"/>, an earlier copy of the same template:
    /// every object gets the source's name, tag, layer, active flag and local placement, every component the field
    /// values a fresh copy would get. False, with nothing changed, when the trees differ in shape (components or
    /// children added, removed or reordered since).
    /// </summary>
    public static bool CopyOnto(SceneObject source, SceneObject target)
    {
        var scratch = Rent(ref idle);
        try
        {
            if (!Pair(source, target, scratch)) return false;
            CopyObjects(scratch.OntoObjects);
            foreach (var (from, to) in scratch.Pairs) CopyOntoComponent(from, to, scratch.Map);
            return true;
        }
        finally
        {
            Return(scratch, ref idle);
        }
    }

    // An earlier copy's component takes the copied values, and its uncopied ones go back to what a new one's are.
    private static void CopyOntoComponent(Component from, Component to, Dictionary<object, object> map)
    {
        OntoCopierOf(from.GetType())(from, to, map);
        FreshState.Of(to.GetType()).Restore(to);
    }

    // Matches the two trees object by object and component by component in the map; false where their shapes differ.
    private static bool Pair(SceneObject source, SceneObject target, Scratch scratch)
    {
        var from = source.Components;
        var to = target.Components;
        int j = 0;
        for (int i = 0; i < from.Count; i++)
        {
            if (from[i].IsDestroyed) continue;
            while (j < to.Count && to[j].IsDestroyed) j++;
            if (j == to.Count || to[j].GetType() != from[i].GetType()) return false;
            scratch.Map[from[i]] = to[j];
            scratch.Pairs.Add((from[i], to[j]));
            j++;
        }
        while (j < to.Count && to[j].IsDestroyed) j++;
        if (j != to.Count) return false;
        var sourceChildren = source.Node.Children;
        var targetChildren = target.Node.Children;
        int k = 0;
        for (int i = 0; i < sourceChildren.Count; i++)
        {
            var child = sourceChildren[i].SceneObject;
            if (child.IsDestroying) continue;
            while (k < targetChildren.Count && targetChildren[k].SceneObject.IsDestroying) k++;
            if (k == targetChildren.Count || !Pair(child, targetChildren[k].SceneObject, scratch)) return false;
            k++;
        }
        while (k < targetChildren.Count && targetChildren[k].SceneObject.IsDestroying) k++;
        if (k != targetChildren.Count) return false;
        scratch.Map[source] = target;
        scratch.Map[source.Node] = target.Node;
        scratch.OntoObjects.Add((source, target));
        return true;
    }

    // Every paired object takes its source's own values.
    private static void CopyObjects(List<(SceneObject From, SceneObject To)> pairs)
    {
        foreach (var (source, target) in pairs)
        {
            target.Name = source.Name;
            target.Tag = source.Tag;
            target.Layer = source.Layer;
            target.SetActiveRaw(source.ActiveSelf);
            target.Node.CopyLocalFrom(source.Node);
        }
    }

    private static SceneObject CopyTree(SceneObject source, Scratch scratch, ICopyStock? stock)
    {
        if (stock?.Take(source) is { } spent && Reuse(source, spent, scratch)) return spent;
        var copy = new SceneObject(source.Engine, source.Name, null)
        {
            Tag = source.Tag,
            Layer = source.Layer,
        };
        if (!source.ActiveSelf) copy.SetActiveRaw(false);
        copy.Node.CopyLocalFrom(source.Node);
        scratch.Map[source] = copy;
        scratch.Map[source.Node] = copy.Node;
        var components = source.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed) continue;
            var cc = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            copy.AttachRaw(cc);
            scratch.Map[c] = cc;
            scratch.Pairs.Add((c, cc));
        }
        var children = source.Node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (child.IsDestroying) continue;
            copy.Node.AttachChildRaw(CopyTree(child, scratch, stock).Node);
        }
        return copy;
    }

    /// <summary>
    /// Compiles and runs once what copying a component of each kind in <paramref name="root"/>'s tree takes (its
    /// copiers, onto a new copy and onto an earlier one, and the fresh values of its uncopied fields), on two
    /// components of that kind made for the purpose, so the first copy of the kind in play does not wait for it; and
    /// sizes this thread's copy records for a tree as large, so that copying it does not grow them.
    /// </summary>
    public static void Prepare(SceneObject root)
    {
        root.ForEachComponentInTree(PrepareKind);
        int objects = 0, components = 0;
        root.ForEachInTree(o =>
        {
            objects++;
            components += o.Components.Count;
        });
        foreach (var scratch in (ReadOnlySpan<Scratch>)[idle ??= new Scratch(), idleTrial ??= new Scratch()])
        {
            // An object, its node and each component take a place in the map.
            scratch.Map.EnsureCapacity(2 * objects + components);
            scratch.Pairs.EnsureCapacity(components);
            scratch.OntoPairs.EnsureCapacity(components);
            scratch.OntoObjects.EnsureCapacity(objects);
        }
    }

    private static void PrepareKind(Component c)
    {
        var type = c.GetType();
        if (!prepared.TryAdd(type, true)) return;
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        object from = Activator.CreateInstance(type, nonPublic: true)!, to = Activator.CreateInstance(type, nonPublic: true)!;
        CopierOf(type)(from, to, map);
        OntoCopierOf(type)(from, to, map);
        FreshState.Of(type).Restore(to);
    }

    // A spent copy fits when its tree has the source's shape; it leaves where it waited for the copy.
    private static bool Reuse(SceneObject source, SceneObject spent, Scratch scratch)
    {
        if (!Engine.CanRecycle(spent)) return false;
        var trial = Rent(ref idleTrial);
        try
        {
            if (!Pair(source, spent, trial)) return false;
            foreach (var (from, to) in trial.Map) scratch.Map[from] = to;
            scratch.OntoPairs.AddRange(trial.Pairs);
            scratch.OntoObjects.AddRange(trial.OntoObjects);
        }
        finally
        {
            Return(trial, ref idleTrial);
        }
        spent.ForEachComponentInTree(static c => c.Recycle());
        if (spent.Parent is null) spent.Scene?.RemoveRoot(spent);
        spent.Node.DetachRaw();
        scratch.Reused.Add(spent);
        return true;
    }

    private static FieldInfo[] FieldsOf(Type type)
    {
        var fields = new List<FieldInfo>();
        for (var x = type; x is not null && x != typeof(Component) && x != typeof(object); x = x.BaseType)
        {
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!f.IsDefined(typeof(NotCopiedAttribute), false)) fields.Add(f);
            }
        }
        return [.. fields];
    }

    private static FieldCopier CopierOf(Type type) => copiers.GetOrAdd(type, static t => BuildCopier(t, onto: false));

    private static FieldCopier OntoCopierOf(Type type) => ontoCopiers.GetOrAdd(type, static t => BuildCopier(t, onto: true));

    // to.f = from.f for plain fields, to.f = (F)Remap(from.f, map) for the others (onto an earlier copy:
    // (F)RemapOnto(from.f, to.f, map)); readonly fields included.
    private static FieldCopier BuildCopier(Type type, bool onto)
    {
        var method = new DynamicMethod("Copy " + type.Name, null, [typeof(object), typeof(object), typeof(Dictionary<object, object>)],
            typeof(Cloner).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        var from = il.DeclareLocal(type);
        var to = il.DeclareLocal(type);
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Castclass, type);
        il.Emit(OpCodes.Stloc, from);
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Castclass, type);
        il.Emit(OpCodes.Stloc, to);
        foreach (var f in FieldsOf(type))
        {
            il.Emit(OpCodes.Ldloc, to);
            il.Emit(OpCodes.Ldloc, from);
            il.Emit(OpCodes.Ldfld, f);
            if (!IsPlain(f.FieldType))
            {
                if (onto)
                {
                    il.Emit(OpCodes.Ldloc, to);
                    il.Emit(OpCodes.Ldfld, f);
                }
                il.Emit(OpCodes.Ldarg_2);
                il.Emit(OpCodes.Call, onto ? remapOntoMethod : remapMethod);
                il.Emit(OpCodes.Castclass, f.FieldType);
            }
            il.Emit(OpCodes.Stfld, f);
        }
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<FieldCopier>();
    }

    private static object? Remap(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case string:
                return value;
            case IEngineObject:
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case Delegate d:
                return RemapDelegate(d, map);
        }
        var type = value.GetType();
        if (type.IsValueType) return value;
        if (type.IsArray)
        {
            var src = (Array)value;
            // An empty array holds nothing to copy: the copy shares it.
            if (src.Length == 0) return src;
            var elem = type.GetElementType()!;
            var dst = Array.CreateInstance(elem, src.Length);
            if (IsPlain(elem)) Array.Copy(src, dst, src.Length);
            else for (int i = 0; i < src.Length; i++) dst.SetValue(Remap(src.GetValue(i), map), i);
            return dst;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            return listCopiers.GetOrAdd(type, static t => copyListMethod.MakeGenericMethod(t.GetGenericArguments()[0]).CreateDelegate<ListCopier>())(value, map);
        if (IsDataClass(type))
        {
            if (map.TryGetValue(value, out var done)) return done;
            var copy = dataMakers.GetOrAdd(type, static t => MakerOf(t))();
            map[value] = copy;
            CopierOf(type)(value, copy, map);
            return copy;
        }
        // Assets (materials, clips, sprites) and other shared objects are shared, as a template's are.
        return value;
    }

    // PERF: an array, list or data class the earlier copy already has is refilled rather than made anew.
    private static object? RemapOnto(object? value, object? existing, Dictionary<object, object> map)
    {
        if (value is null || existing is null || ReferenceEquals(value, existing) || value.GetType() != existing.GetType())
            return Remap(value, map);
        var type = value.GetType();
        if (type.IsArray)
        {
            var src = (Array)value;
            var dst = (Array)existing;
            if (src.Length != dst.Length || src.Rank != 1) return Remap(value, map);
            var elem = type.GetElementType()!;
            if (IsPlain(elem)) Array.Copy(src, dst, src.Length);
            else if (src is object?[] from && dst is object?[] into)
                for (int i = 0; i < from.Length; i++) into[i] = RemapOnto(from[i], into[i], map);
            else for (int i = 0; i < src.Length; i++) dst.SetValue(Remap(src.GetValue(i), map), i);
            return dst;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            listFillers.GetOrAdd(type, static t => fillListMethod.MakeGenericMethod(t.GetGenericArguments()[0]).CreateDelegate<ListFiller>())(value, existing, map);
            return existing;
        }
        if (IsDataClass(type) && !map.ContainsKey(value))
        {
            map[value] = existing;
            OntoCopierOf(type)(value, existing, map);
            return existing;
        }
        return Remap(value, map);
    }

    private static void FillList<T>(object from, object into, Dictionary<object, object> map)
    {
        var src = (List<T>)from;
        var dst = (List<T>)into;
        dst.Clear();
        if (IsPlain(typeof(T))) dst.AddRange(src);
        else foreach (var item in src) dst.Add((T)Remap(item, map)!);
    }

    // Built by its constructor where it has one, so that the fields it does not copy start as a new one's.
    private static Func<object> MakerOf(Type t) =>
        t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null
            ? () => Activator.CreateInstance(t, nonPublic: true)!
            : () => RuntimeHelpers.GetUninitializedObject(t);

    private static object CopyList<T>(object from, Dictionary<object, object> map)
    {
        var src = (List<T>)from;
        if (IsPlain(typeof(T))) return new List<T>(src);
        var dst = new List<T>(src.Count);
        foreach (var item in src) dst.Add((T)Remap(item, map)!);
        return dst;
    }

    // Structs are copied whole; references inside a struct are not redirected.
    private static bool IsPlain(Type t) => t.IsValueType || t == typeof(string);

    private static bool IsDataClass(Type t) =>
        t.IsClass && t.IsDefined(typeof(DeepCopiedAttribute), true);

    private static Delegate RemapDelegate(Delegate d, Dictionary<object, object> map)
    {
        var parts = d.GetInvocationList();
        bool changed = false;
        var result = new Delegate[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            var p = parts[i];
            if (p.Target is IEngineObject t && map.TryGetValue(t, out var nt))
            {
                result[i] = Delegate.CreateDelegate(p.GetType(), nt, p.Method);
                changed = true;
            }
            else result[i] = p;
        }
        return changed ? Delegate.Combine(result)! : d;
    }
}
