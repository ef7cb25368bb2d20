using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Tamerok.Game;

namespace Tamerok.Desktop;

/// <summary>
/// Compiles the game's, the engine's and the physics library's code on a background thread while the loading screen
/// waits, so the first frames of play do not stop to compile it. PERF: the first level load of a launch was 39 ms, 34
/// of them compiling about 700 methods. Only compiles: no game code runs, and the code is tiered up later as usual.
/// </summary>
internal static class CodeWarmup
{
    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;

    /// <summary>Starts compiling; the task ends with the milliseconds it took.</summary>
    public static Task<double> Start() => Task.Run(() =>
    {
        long start = Stopwatch.GetTimestamp();
        var engine = typeof(Engine).Assembly;
        var physics = engine.GetReferencedAssemblies().FirstOrDefault(a => a.Name == "Jitter2") is { } name ? Assembly.Load(name) : null;
        foreach (var assembly in (Assembly?[])[typeof(GameSetup).Assembly, engine, physics])
            if (assembly is not null) Compile(assembly);
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    });

    private static void Compile(Assembly assembly)
    {
        Type?[] types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException ex)
        {
            types = ex.Types;
        }
        foreach (var type in types)
        {
            // Open generic code is compiled per use; there is nothing to compile ahead for it.
            if (type is null || type.ContainsGenericParameters) continue;
            foreach (var method in type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared)))
            {
                if (method.IsAbstract || method.ContainsGenericParameters || method.GetMethodBody() is null) continue;
                try
                {
                    RuntimeHelpers.PrepareMethod(method.MethodHandle);
                }
                catch (Exception ex) when (ex is ArgumentException or BadImageFormatException or TypeLoadException or InvalidOperationException or MissingMethodException)
                {
                    // A method the runtime cannot compile ahead is compiled when first called, as without this.
                }
            }
        }
    }
}
