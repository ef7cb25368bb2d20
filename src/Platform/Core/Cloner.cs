using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;

namespace Tamerok.Platform;

/// <summary>
/// Deep copy of an object tree. Component fields are copied by value; references into the copied
/// tree (objects, nodes, components, in fields, arrays, lists and [DeepCopied] data classes) are
/// redirected to the copy; references outside it are kept. Fields marked [NotCopied] keep the
/// value the new component's (or data class's) constructor gave them.
/// </summary>
internal static class Cloner
{
    /// <summary>Copies the copied fields of one object into another of the same type, remapping references through the map.</summary>
    private delegate void FieldCopier(object from, object to, Dictionary<object, object> map);

    private delegate object ListCopier(object from, Dictionary<object, object> map);

    // PERF: one compiled copier per type: fields move without reflection calls or boxing of value fields.
    private static readonly ConcurrentDictionary<Type, FieldCopier> copiers = new();
    private static readonly ConcurrentDictionary<Type, ListCopier> listCopiers = new();
    private static readonly ConcurrentDictionary<Type, Func<object>> dataMakers = new();
    private static readonly MethodInfo remapMethod = typeof(Cloner).GetMethod(nameof(Remap), BindingFlags.Static | BindingFlags.NonPublic)!;
    private static readonly MethodInfo copyListMethod = typeof(Cloner).GetMethod(nameof(CopyList), BindingFlags.Static | BindingFlags.NonPublic)!;

    // The map and pair list are kept between copies of a thread; a copy begun inside another (from a
    // component's constructor) takes fresh ones.
    [ThreadStatic] private static Scratch? idle;

    private sealed class Scratch
    {
        public readonly Dictionary<object, object> Map = new(ReferenceEqualityComparer.Instance);
        public readonly List<(Component From, Component To)> Pairs = [];
    }

    public static SceneObject Copy(SceneObject source)
    {
        var scratch = idle ?? new Scratch();
        idle = null;
        try
        {
            var copy = CopyTree(source, scratch);
            foreach (var (from, to) in scratch.Pairs) CopierOf(from.GetType())(from, to, scratch.Map);
            return copy;
        }
        finally
        {
            scratch.Map.Clear();
            scratch.Pairs.Clear();
            idle = scratch;
        }
    }

    private static SceneObject CopyTree(SceneObject source, Scratch scratch)
    {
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
            copy.Node.AttachChildRaw(CopyTree(child, scratch).Node);
        }
        return copy;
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

    private static FieldCopier CopierOf(Type type) => copiers.GetOrAdd(type, static t => BuildCopier(t));

    // to.f = from.f for plain fields, to.f = (F)Remap(from.f, map) for the others; readonly fields included.
    private static FieldCopier BuildCopier(Type type)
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
                il.Emit(OpCodes.Ldarg_2);
                il.Emit(OpCodes.Call, remapMethod);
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
