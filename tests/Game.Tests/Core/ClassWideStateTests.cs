/*
 * Finds the game's changeable static fields by reflection and holds them to two rules. For the
 * first, each field's value is read from a second, untouched copy of the game assembly, the live
 * field is set to something else, ClassWideState.Reset runs, and the two are compared. For the
 * second, the IL of each method is scanned for instructions that store to such a field or take its
 * address, and the writer must be the field's own outermost class or ClassWideState. Both tests
 * collect their problems and report them together.
 */
using System.Collections;
using System.Linq.Expressions;
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;
using System.Runtime.Loader;

namespace Tamerok.Game.Tests.Core;

/// <summary>
/// The class-wide values outlive an engine. These tests find every mutable one of the game by reflection, so a new
/// slot that the reset forgets, or that a second class writes, turns the suite red by name.
/// </summary>
public sealed class ClassWideStateTests
{
    private static readonly Assembly GameAssembly = typeof(ClassWideState).Assembly;

    /// <summary>
    /// DeclaredOnly gives each field once, under the class that declares it, and not again under
    /// derived classes.
    /// </summary>
    private const BindingFlags Statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private const BindingFlags Members = Statics | BindingFlags.Instance;

    [Fact]
    public void Reset_gives_every_class_wide_field_the_value_of_a_fresh_launch()
    {
        var fields = MutableStaticFields().ToList();
        // Guards the search itself: if it found nothing, the loops below would pass without
        // checking a field.
        Assert.Contains(fields, f => f.Name == nameof(PlayerController.IndexTypeAnimal));
        var fresh = FreshLaunchValues(fields);
        var problems = new List<string>();
        try
        {
            foreach (var field in fields)
            {
                // Each field is first moved off its fresh value; otherwise one that Reset forgets
                // could pass because nothing had changed it.
                if (Unlike(fresh[field], field.FieldType, out var other, out var why)) field.SetValue(null, other);
                else problems.Add($"{Name(field)}: {why}");
            }
            ClassWideState.Reset();
            foreach (var field in fields)
                if (!SameValue(fresh[field], field.GetValue(null)))
                    problems.Add($"{Name(field)} is not restored by {nameof(ClassWideState)}.{nameof(ClassWideState.Reset)} " +
                        $"(a fresh launch has {Show(fresh[field])}, after the reset it is {Show(field.GetValue(null))})");
        }
        finally
        {
            // The fields are shared by the whole process, so the made-up values must not reach
            // later tests, even when this one throws midway.
            ClassWideState.Reset();
        }
        Assert.True(problems.Count == 0, string.Join(Environment.NewLine, problems));
    }

    [Fact]
    public void Each_class_wide_field_is_written_only_by_its_own_class_and_the_reset()
    {
        var fields = MutableStaticFields().ToHashSet();
        var problems = new List<string>();
        foreach (var type in GameAssembly.GetTypes())
        {
            // Lambdas, iterators and async methods compile into nested types, so their writes are
            // counted against the class that contains them.
            var writer = Outermost(type);
            if (writer == typeof(ClassWideState)) continue;
            // With Static and NonPublic among the flags, GetConstructors returns static
            // constructors too, so field initializers are scanned as well.
            foreach (var method in type.GetMethods(Members).Cast<MethodBase>().Concat(type.GetConstructors(Members)))
                foreach (var field in FieldsStored(method))
                    if (fields.Contains(field) && Outermost(field.DeclaringType!) != writer)
                        problems.Add($"{writer.Name}.{method.Name} writes {Name(field)}; ask {field.DeclaringType!.Name} through an operation");
        }
        Assert.True(problems.Count == 0, string.Join(Environment.NewLine, problems.Distinct()));
    }

    // Static fields that can change: not readonly, not constant, auto-property backing fields included;
    // the compiler's own caches (lambdas, switch tables) are left out.
    private static IEnumerable<FieldInfo> MutableStaticFields() =>
        from type in GameAssembly.GetTypes()
        where !type.IsDefined(typeof(CompilerGeneratedAttribute)) && !type.Name.StartsWith('<')
        from field in type.GetFields(Statics)
        where !field.IsInitOnly && !field.IsLiteral
        select field;

    // Each field's value in a copy of the game assembly that nothing has touched yet: what a fresh launch sees.
    private static Dictionary<FieldInfo, object?> FreshLaunchValues(IEnumerable<FieldInfo> fields)
    {
        // A separate load context gives the assembly its own set of static fields, untouched by
        // what earlier tests did.
        var context = new AssemblyLoadContext("fresh launch", isCollectible: true);
        try
        {
            var copy = context.LoadFromAssemblyPath(GameAssembly.Location);
            return fields.ToDictionary(f => f, f =>
            {
                // The field is looked up again by name, since a FieldInfo of the running assembly
                // would read the running game's value. Reading it runs the copy's static
                // initializers.
                var type = copy.GetType(f.DeclaringType!.FullName!, throwOnError: true)!;
                Assert.False(type.ContainsGenericParameters, $"{Name(f)}: a generic class's class-wide field cannot be checked");
                return type.GetField(f.Name, Statics)!.GetValue(null);
            });
        }
        finally
        {
            // This only asks for the unload; the context stays in memory as long as values
            // returned from it are in use.
            context.Unload();
        }
    }

    // A value of the field's type that differs from the fresh one.
    private static bool Unlike(object? fresh, Type type, out object? other, out string why)
    {
        why = "";
        other = null;
        // The first branch that fits wins. A fresh 3 becomes 4, a null string becomes "?", and an
        // array of 2 becomes an array of 3. Other reference values that are set become null; null
        // ones need a made object, which is a no-op for a delegate and an instance built without
        // running a constructor for the rest. A type that fits no branch is reported as a problem,
        // not skipped.
        if (type == typeof(bool)) other = !(bool)fresh!;
        else if (type.IsEnum) other = Enum.ToObject(type, Convert.ToInt64(fresh) + 1);
        else if (type.IsPrimitive) other = Convert.ChangeType(Convert.ToDouble(fresh) + 1, type);
        else if (type == typeof(string)) other = fresh + "?";
        else if (type.IsArray) other = Array.CreateInstance(type.GetElementType()!, ((fresh as Array)?.Length ?? 0) + 1);
        else if (fresh is not null && !type.IsValueType) other = null;
        else if (typeof(Delegate).IsAssignableFrom(type)) other = NoOp(type);
        else if (Concrete(type) is { } concrete) other = RuntimeHelpers.GetUninitializedObject(concrete);
        else why = $"the test cannot make a value of {type.Name} unlike the fresh one; teach it";
        return why.Length == 0;
    }

    private static Delegate NoOp(Type type)
    {
        // Builds a lambda with the delegate's own parameters that ignores them and returns the
        // default of its return type, so it suits any signature, void included.
        var invoke = type.GetMethod("Invoke")!;
        var parameters = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType)).ToArray();
        return Expression.Lambda(type, Expression.Default(invoke.ReturnType), parameters).Compile();
    }

    /// <summary>
    /// For an interface or abstract class this takes the first concrete game type that fits. With
    /// none it gives null, and Unlike reports the type.
    /// </summary>
    private static Type? Concrete(Type type) =>
        type.IsValueType || !type.IsAbstract ? type : GameAssembly.GetTypes().FirstOrDefault(t => !t.IsAbstract && type.IsAssignableFrom(t));

    // Values of the fresh copy and of the running game have types of different assemblies: compare by what they hold.
    private static bool SameValue(object? fresh, object? now)
    {
        if (fresh is null || now is null) return fresh is null && now is null;
        // One class loaded in two contexts is two Type objects that are never equal, so the full
        // names are compared.
        if (fresh.GetType().FullName != now.GetType().FullName) return false;
        // Boxed enums from the two copies never equal each other, so their numbers are compared.
        if (fresh.GetType().IsEnum) return Convert.ToInt64(fresh) == Convert.ToInt64(now);
        // Sequences must match in length, order and each element. Strings are sequences of
        // characters too, but are left to Equals below.
        if (fresh is IEnumerable a && now is IEnumerable b && fresh is not string)
        {
            var left = a.Cast<object?>().ToList();
            var right = b.Cast<object?>().ToList();
            return left.Count == right.Count && left.Zip(right).All(p => SameValue(p.First, p.Second));
        }
        // Objects of the game's own classes count as the same once their type names agree, since
        // Equals can't match instances across the two copies. Other values, such as numbers and
        // strings, must be equal.
        return fresh.GetType().Assembly.GetName().Name == GameAssembly.GetName().Name || Equals(fresh, now);
    }

    private static string Show(object? value) => value switch
    {
        null => "null",
        Array array => $"{array.GetType().GetElementType()!.Name}[{array.Length}]",
        _ => value.ToString() ?? "?",
    };

    private static string Name(FieldInfo field) => $"{field.DeclaringType!.Name}.{field.Name}";

    private static Type Outermost(Type type)
    {
        while (type.DeclaringType is { } outer) type = outer;
        return type;
    }

    // The static fields a method stores into or takes the address of, read from its IL.
    private static IEnumerable<FieldInfo> FieldsStored(MethodBase method)
    {
        // Abstract and external methods have no IL body and so store nothing.
        var il = method.GetMethodBody()?.GetILAsByteArray();
        if (il is null) yield break;
        // Tokens inside generic code can refer to type parameters, and ResolveField needs the
        // arguments to make sense of them.
        var typeArgs = method.DeclaringType!.IsGenericType ? method.DeclaringType.GetGenericArguments() : null;
        var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        for (int at = 0; at < il.Length;)
        {
            // Opcodes starting with 0xFE are two bytes long. The bytes FE 01 become 0xFE01, which
            // is -511 as a short, the same form OpCode.Value uses as the key.
            short value = il[at] == 0xFE ? (short)(0xFE00 | il[at + 1]) : il[at];
            var op = OpCodesByValue[value];
            at += op.Size;
            // Taking the address counts as a write, because the field can then be changed through
            // a ref or out argument.
            if (op == OpCodes.Stsfld || op == OpCodes.Ldsflda)
                yield return method.Module.ResolveField(BitConverter.ToInt32(il, at), typeArgs, methodArgs)!;
            // The operand must be skipped exactly; one wrong size and its bytes would be read as
            // opcodes from there on.
            at += OperandSize(op.OperandType, il, at);
        }
    }

    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!).ToDictionary(op => op.Value);

    /// <summary>
    /// A switch holds a 4-byte count and then 4 bytes for each target, so three targets take 16
    /// bytes. The default of 4 covers tokens, long branches, 32-bit integers and short floats.
    /// </summary>
    private static int OperandSize(OperandType type, byte[] il, int at) => type switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        OperandType.InlineSwitch => 4 + 4 * BitConverter.ToInt32(il, at),
        _ => 4,
    };
}
