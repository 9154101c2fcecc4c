using Nettlerun.Engine;

namespace Nettlerun.Net;

/// <summary>Makes networked objects by resource path ("Player Prefabs/" + name, ...), the same way on every client.</summary>
public sealed class NetworkPrefabCatalogue
{
    private readonly Dictionary<string, Func<GameObject>> factories = new(StringComparer.Ordinal);

    /// <summary>Asked for paths that were not registered here (for example the engine's template resources).</summary>
    public Func<string, GameObject?>? Fallback { get; set; }

    public void Register(string path, Func<GameObject> factory) => factories[path] = factory;

    public bool Contains(string path) => factories.ContainsKey(path);

    internal GameObject? Create(string path)
    {
        if (factories.TryGetValue(path, out var factory)) return factory();
        return Fallback?.Invoke(path);
    }
}
