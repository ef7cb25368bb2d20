using System.Collections.Concurrent;
using System.Reflection;

namespace Tamerok.Platform;

/// <summary>
/// Finds, per behaviour type and operation name, the method an event mark calls: a public or internal
/// instance method of that name with no parameter or one. Found once per type and cached.
/// </summary>
internal static class EventReceivers
{
    /// <summary>A resolved operation: how to call it and what to pass when the mark carries no fitting argument.</summary>
    internal sealed class Receiver(MethodInvoker invoker, bool takesArgument, object? fallback, Type? parameterType)
    {
        public void Invoke(Behaviour target, object? argument)
        {
            if (!takesArgument) invoker.Invoke(target);
            else invoker.Invoke(target, argument is not null && parameterType!.IsInstanceOfType(argument) ? argument : fallback);
        }
    }

    private static readonly ConcurrentDictionary<(Type Type, string Name, Type? Argument), Receiver?> cache = new();

    /// <summary>The operation <paramref name="name"/> of <paramref name="type"/> for an argument of <paramref name="argumentType"/>, or null.</summary>
    public static Receiver? Find(Type type, string name, Type? argumentType) =>
        cache.GetOrAdd((type, name, argumentType), static key => Resolve(key.Type, key.Name, key.Argument));

    private static Receiver? Resolve(Type type, string name, Type? argumentType)
    {
        MethodInfo? none = null, fitting = null, other = null;
        var methods = type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        // Declaration order is not guaranteed by reflection; metadata order keeps the choice stable.
        Array.Sort(methods, static (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
        foreach (var m in methods)
        {
            if (m.Name != name || m.IsGenericMethodDefinition || !(m.IsPublic || m.IsAssembly || m.IsFamilyOrAssembly)) continue;
            var ps = m.GetParameters();
            if (ps.Length == 0) none ??= m;
            else if (ps.Length == 1 && !ps[0].ParameterType.IsByRef)
            {
                if (argumentType is not null && ps[0].ParameterType.IsAssignableFrom(argumentType)) fitting ??= m;
                else other ??= m;
            }
        }
        // An argument goes to the overload that accepts it; otherwise the plain operation is preferred.
        var chosen = fitting ?? none ?? other;
        if (chosen is null) return null;
        var parameters = chosen.GetParameters();
        if (parameters.Length == 0) return new Receiver(MethodInvoker.Create(chosen), false, null, null);
        var p = parameters[0].ParameterType;
        object? fallback = p.IsValueType ? Activator.CreateInstance(p) : null;
        return new Receiver(MethodInvoker.Create(chosen), true, fallback, p);
    }
}
