using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Tamerok.Platform;

/// <summary>
/// What a new component of a type holds in the fields copies leave alone ([NotCopied]) that the game declares: a
/// copy made again from its template (recycled) takes these back, so it holds what a new copy would. The platform's
/// own uncopied fields (bodies, bound bones, life states) are kept up by the components themselves.
/// </summary>
internal sealed class FreshState
{
    private static readonly ConcurrentDictionary<Type, FreshState> byType = new();
    private static readonly Assembly Platform = typeof(FreshState).Assembly;

    private readonly (FieldInfo Field, object? Fresh, bool Callback)[] values;
    private readonly FieldInfo[] lists;

    private FreshState(Type type)
    {
        var fresh = Activator.CreateInstance(type, nonPublic: true)!;
        var kept = new List<(FieldInfo, object?, bool)>();
        var cleared = new List<FieldInfo>();
        for (var t = type; t is not null && t.Assembly != Platform; t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!f.IsDefined(typeof(NotCopiedAttribute), false)) continue;
                object? value = f.GetValue(fresh);
                // A list a new one starts empty is emptied in place; anything else is the new one's value, which
                // for a reference is shared only when it holds nothing (none, or an empty array).
                if (value is IList { Count: 0 } and not Array) cleared.Add(f);
                else if (value is null or Array { Length: 0 } || f.FieldType.IsValueType || value is string) kept.Add((f, value, typeof(Delegate).IsAssignableFrom(f.FieldType)));
                else throw new InvalidOperationException($"{type.Name}.{f.Name}: an uncopied field a new one fills cannot be restored on reuse.");
            }
        }
        values = [.. kept];
        lists = [.. cleared];
    }

    public static FreshState Of(Type type) => byType.GetOrAdd(type, static t => new FreshState(t));

    public void Restore(object target)
    {
        foreach (var (field, fresh, callback) in values)
        {
            // A callback the component made of itself stays good for the same component.
            if (callback && field.GetValue(target) is Delegate d && d.Target == target) continue;
            field.SetValue(target, fresh);
        }
        foreach (var field in lists) ((IList?)field.GetValue(target))?.Clear();
    }
}
