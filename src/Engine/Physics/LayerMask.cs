namespace Nettlerun.Engine;

/// <summary>
/// A set of the 32 physics layers as bits. Layer names are project settings: defined once at start
/// (<see cref="DefineLayer"/>) and shared by every runtime of the process.
/// </summary>
public readonly record struct LayerMask(int Value)
{
    public const int LayerCount = 32;
    public const int DefaultLayer = 0;

    private static readonly string[] names = CreateNames();
    private static readonly object gate = new();

    public static LayerMask Everything => new(~0);

    public static LayerMask Nothing => new(0);

    public bool Contains(int layer) => (uint)layer < LayerCount && (Value & (1 << layer)) != 0;

    public static LayerMask FromLayer(int layer)
        => (uint)layer < LayerCount ? new LayerMask(1 << layer) : throw new ArgumentOutOfRangeException(nameof(layer));

    public static implicit operator int(LayerMask mask) => mask.Value;

    public static implicit operator LayerMask(int value) => new(value);

    /// <summary>Names a layer; a name may stand for one layer only.</summary>
    public static void DefineLayer(int layer, string name)
    {
        if ((uint)layer >= LayerCount) throw new ArgumentOutOfRangeException(nameof(layer));
        ArgumentException.ThrowIfNullOrEmpty(name);
        lock (gate)
        {
            for (int i = 0; i < LayerCount; i++)
                if (i != layer && names[i] == name)
                    throw new InvalidOperationException($"Layer name \"{name}\" is already layer {i}.");
            names[layer] = name;
        }
    }

    /// <summary>The layer's index, or -1 when no layer has that name.</summary>
    public static int NameToLayer(string name)
    {
        lock (gate)
        {
            for (int i = 0; i < LayerCount; i++)
                if (names[i] == name) return i;
        }
        return -1;
    }

    /// <summary>The layer's name, or the empty text for an unnamed layer.</summary>
    public static string LayerToName(int layer)
    {
        if ((uint)layer >= LayerCount) return string.Empty;
        lock (gate) return names[layer];
    }

    /// <summary>The mask of the named layers; unknown names add nothing.</summary>
    public static LayerMask GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var name in layerNames)
        {
            int layer = NameToLayer(name);
            if (layer >= 0) mask |= 1 << layer;
        }
        return new LayerMask(mask);
    }

    private static string[] CreateNames()
    {
        var n = new string[LayerCount];
        Array.Fill(n, string.Empty);
        n[DefaultLayer] = "Default";
        return n;
    }
}
