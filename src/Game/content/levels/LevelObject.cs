using System.Globalization;
using System.Numerics;

namespace Nettlerun.Game.Content.Levels;

/// <summary>
/// One object of a level layer, in world units (y up, the map's centre at the origin): a box, a point or a line,
/// with its kind (the object's class in the editor), its name and its custom properties.
/// </summary>
public sealed class LevelObject
{
    private static readonly IReadOnlyDictionary<string, object> NoProperties = new Dictionary<string, object>();

    public LevelObject(int id, string name, string kind, Vector2 center, Vector2 size, IReadOnlyList<Vector2>? line = null, IReadOnlyDictionary<string, object>? properties = null)
    {
        Id = id;
        Name = name;
        Kind = kind;
        Center = center;
        Size = size;
        Line = line ?? Array.Empty<Vector2>();
        Properties = properties ?? NoProperties;
    }

    public int Id { get; }

    public string Name { get; }

    public string Kind { get; }

    /// <summary>The box's centre, or the point itself.</summary>
    public Vector2 Center { get; }

    /// <summary>Zero for points and lines.</summary>
    public Vector2 Size { get; }

    /// <summary>The points of a line object, in world units; empty otherwise.</summary>
    public IReadOnlyList<Vector2> Line { get; }

    public IReadOnlyDictionary<string, object> Properties { get; }

    public bool Has(string property) => Properties.ContainsKey(property);

    public string GetString(string property, string fallback = "") =>
        Properties.TryGetValue(property, out var v) ? Convert.ToString(v, CultureInfo.InvariantCulture) ?? fallback : fallback;

    public float GetFloat(string property, float fallback)
    {
        if (!Properties.TryGetValue(property, out var v)) return fallback;
        return v switch
        {
            float f => f,
            int i => i,
            _ => throw Wrong(property, "a number"),
        };
    }

    public int GetInt(string property, int fallback)
    {
        if (!Properties.TryGetValue(property, out var v)) return fallback;
        return v switch
        {
            int i => i,
            float f when f == MathF.Floor(f) && MathF.Abs(f) < int.MaxValue => (int)f,
            _ => throw Wrong(property, "a whole number"),
        };
    }

    public bool GetBool(string property, bool fallback)
    {
        if (!Properties.TryGetValue(property, out var v)) return fallback;
        return v is bool b ? b : throw Wrong(property, "true or false");
    }

    // A value of the wrong kind is the designer's slip: say which, rather than build the arena with a default.
    private LevelFormatException Wrong(string property, string expected) => new($"{this}: \"{property}\" must be {expected}.");

    public override string ToString() => $"{Kind} \"{Name}\" (object {Id})";
}
