namespace Weightless.Engine;

/// <summary>Templates registered by name at start and loaded by name later.</summary>
public sealed class ResourceRegistry(DebugLog log)
{
    readonly Dictionary<string, object> _items = new(StringComparer.Ordinal);

    public void Register(string name, object resource)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(resource);
        _items[name] = resource;
    }

    /// <summary>The resource of that name and type, or null with a warning.</summary>
    public T? Load<T>(string name) where T : class
    {
        if (_items.TryGetValue(name, out var r) && r is T t) return t;
        log.Warning($"Resource \"{name}\" of type {typeof(T).Name} not found");
        return null;
    }

    public bool Contains(string name) => _items.ContainsKey(name);
}
