using System.Collections;

namespace Nettlerun.Protocol;

/// <summary>
/// Custom properties of a room or a player: string keys, values of the wire's types
/// (bool, integers, floats, strings, arrays, nested tables). Setting a key to null removes it.
/// </summary>
public sealed class PropertyTable : Dictionary<string, object?>
{
    public PropertyTable() : base(StringComparer.Ordinal) { }

    public PropertyTable(IDictionary<string, object?> source) : base(source, StringComparer.Ordinal) { }

    /// <summary>Reads a value of the given type; false when missing or of another type.</summary>
    public bool TryGet<T>(string key, out T value)
    {
        if (TryGetValue(key, out var raw) && raw is T typed)
        {
            value = typed;
            return true;
        }
        value = default!;
        return false;
    }

    public T Get<T>(string key, T fallback) => TryGet<T>(key, out var v) ? v : fallback;

    public PropertyTable Clone() => new(this);

    /// <summary>Applies a change: null values delete their key.</summary>
    public void Merge(PropertyTable change)
    {
        foreach (var (key, value) in change)
        {
            if (value is null) Remove(key);
            else this[key] = value;
        }
    }

    /// <summary>Deep equality of wire values, used by check-and-set.</summary>
    public static bool ValueEquals(object? a, object? b)
    {
        if (a is null || b is null) return a is null && b is null;
        if (a is PropertyTable ta && b is PropertyTable tb)
        {
            if (ta.Count != tb.Count) return false;
            foreach (var (k, v) in ta)
                if (!tb.TryGetValue(k, out var w) || !ValueEquals(v, w)) return false;
            return true;
        }
        if (a is string || b is string) return a.Equals(b);
        if (a is IList la && b is IList lb && a.GetType() == b.GetType())
        {
            if (la.Count != lb.Count) return false;
            for (int i = 0; i < la.Count; i++)
                if (!ValueEquals(la[i], lb[i])) return false;
            return true;
        }
        return a.Equals(b);
    }
}
