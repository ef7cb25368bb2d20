namespace Tamerok.Platform;

/// <summary>
/// Templates, materials and other assets by path ("Levels/5", "Materials/Gold"). Entries are built
/// on first load and cached; a prefix provider serves whole families of paths (level files).
/// </summary>
public sealed class ResourceRegistry
{
    private readonly Log log;
    private readonly Dictionary<string, Func<object?>> factories = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object?> cache = new(StringComparer.Ordinal);
    private readonly List<(string Prefix, Func<string, object?> Load)> providers = [];

    internal ResourceRegistry(Log log) => this.log = log;

    /// <summary>Registers an asset built on first load.</summary>
    public void Register<T>(string path, Func<T> build) where T : class
    {
        factories[path] = build;
        cache.Remove(path);
    }

    /// <summary>Registers a ready asset.</summary>
    public void Register<T>(string path, T asset) where T : class
    {
        factories[path] = () => asset;
        cache[path] = asset;
    }

    /// <summary>Serves every path that starts with <paramref name="prefix"/>; the loader gets the rest of the path and may return null.</summary>
    public void RegisterProvider(string prefix, Func<string, object?> load) => providers.Add((prefix, load));

    /// <summary>The asset at <paramref name="path"/>, or null (logged once) when it is absent or of another type.</summary>
    public T? Load<T>(string path) where T : class
    {
        if (!cache.TryGetValue(path, out var asset))
        {
            asset = Build(path);
            cache[path] = asset;
        }
        if (asset is T typed) return typed;
        log.Once("resource:" + path, LogLevel.Error, asset is null
            ? $"Resource '{path}' was not found."
            : $"Resource '{path}' is a {asset.GetType().Name}, not a {typeof(T).Name}.");
        return null;
    }

    /// <summary>Forgets built assets so the next load builds them again (templates edited at run time, tests).</summary>
    public void ClearCache() => cache.Clear();

    private object? Build(string path)
    {
        try
        {
            if (factories.TryGetValue(path, out var f)) return f();
            foreach (var (prefix, load) in providers)
                if (path.StartsWith(prefix, StringComparison.Ordinal)) return load(path[prefix.Length..]);
        }
        catch (Exception ex)
        {
            log.Exception(ex, $"Loading resource '{path}'");
        }
        return null;
    }
}
