using System.Numerics;

namespace Nettlerun.Game.Content.Levels;

/// <summary>
/// An arena layout as read from its level file: the map's size and theme, and its object layers in world units
/// (y up, the map's centre at the origin). The loader has checked every rule the README lists.
/// </summary>
public sealed class LevelMap
{
    public const int MaxPlayers = 4;

    public required string File { get; init; }

    public required string Name { get; init; }

    /// <summary>Picks the art of the ground, props, background and decorations.</summary>
    public required string Theme { get; init; }

    /// <summary>The mode the arena is made for ("Steal", "Bomb", "Chest", "Survival"); empty when any.</summary>
    public string Mode { get; init; } = string.Empty;

    /// <summary>The map in world units; the camera shows exactly this.</summary>
    public required Vector2 Size { get; init; }

    public required float PixelsPerUnit { get; init; }

    public IReadOnlyList<LevelObject> Solids { get; init; } = Array.Empty<LevelObject>();

    public IReadOnlyList<LevelObject> Props { get; init; } = Array.Empty<LevelObject>();

    /// <summary>Spawn points by player count (1 to 4), each set in spawn order.</summary>
    public IReadOnlyDictionary<int, IReadOnlyList<LevelObject>> SpawnSets { get; init; } = new Dictionary<int, IReadOnlyList<LevelObject>>();

    public IReadOnlyList<LevelObject> RespawnPoints { get; init; } = Array.Empty<LevelObject>();

    /// <summary>The bots' corner spots, named after their corner.</summary>
    public IReadOnlyList<LevelObject> FleeSpots { get; init; } = Array.Empty<LevelObject>();

    /// <summary>Links between walkable ground for the bots, kind = link type, each a line of two points.</summary>
    public IReadOnlyList<LevelObject> NavigationLinks { get; init; } = Array.Empty<LevelObject>();

    /// <summary>Mode places: where characters are created, letter box and chest places, challenge strips.</summary>
    public IReadOnlyList<LevelObject> Markers { get; init; } = Array.Empty<LevelObject>();

    public IReadOnlyList<LevelObject> Decorations { get; init; } = Array.Empty<LevelObject>();

    /// <summary>Where the mode's displays sit, by anchor name.</summary>
    public IReadOnlyDictionary<string, LevelObject> HudAnchors { get; init; } = new Dictionary<string, LevelObject>();

    public IEnumerable<LevelObject> MarkersOf(string kind)
    {
        foreach (var m in Markers)
            if (m.Kind == kind) yield return m;
    }

    public LevelObject? FindProp(string name)
    {
        foreach (var p in Props)
            if (p.Name == name) return p;
        return null;
    }
}
