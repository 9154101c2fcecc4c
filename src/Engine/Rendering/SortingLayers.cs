namespace Nettlerun.Engine;

/// <summary>
/// The project's named sorting layers and their draw order (lower draws first). Like the project's
/// settings they are process-wide: content defines them once at start, renderers refer to them by name.
/// </summary>
public static class SortingLayers
{
    public const string DefaultName = "Default";

    private static readonly object gate = new();
    private static readonly Dictionary<string, int> orders = new(StringComparer.Ordinal) { [DefaultName] = 0 };

    /// <summary>Adds a layer, or moves an existing one to <paramref name="order"/>.</summary>
    public static void Define(string name, int order)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        lock (gate) orders[name] = order;
    }

    public static bool TryGetOrder(string name, out int order)
    {
        lock (gate) return orders.TryGetValue(name, out order);
    }

    /// <summary>The layer's order; an unknown name falls back to the default layer with a warning.</summary>
    public static int OrderOf(string name)
    {
        if (TryGetOrder(name, out int order)) return order;
        Log.Warning($"Sorting layer \"{name}\" is not defined; using \"{DefaultName}\".");
        return TryGetOrder(DefaultName, out order) ? order : 0;
    }
}
