using System.Numerics;
using Nettlerun.Engine;
using Nettlerun.Platformer;

namespace Nettlerun.Game.Content.Levels;

/// <summary>
/// What an arena scene holds for the match, the modes and the bots, built from its level file: the spawn sets
/// by player count, respawn points, flee spots in corner order, navigation links, mode places and HUD anchors.
/// </summary>
public sealed class ArenaLayout : Behaviour
{
    public LevelMap? Map { get; set; }

    public Transform? InstantiatePoint { get; set; }

    public Dictionary<int, List<Checkpoint>> SpawnSets { get; } = new();

    public List<Transform> RespawnPoints { get; } = new();

    /// <summary>Indexed by corner: top left, top right, bottom left, bottom right.</summary>
    public List<Transform> FleeSpots { get; } = new();

    public List<ArenaLink> NavigationLinks { get; } = new();

    public List<Transform> LetterTilePositions { get; } = new();

    public List<Transform> ChestPositions { get; } = new();

    public List<ArenaChallengeStrip> ChallengeStrips { get; } = new();

    /// <summary>Anchor positions on the 1280 x 720 reference canvas, from its top-left corner.</summary>
    public Dictionary<string, Vector2> HudAnchors { get; } = new(StringComparer.Ordinal);

    /// <summary>The spawn set for exactly that many participants; null when the arena has none.</summary>
    public List<Checkpoint>? SpawnSetFor(int participants) => SpawnSets.TryGetValue(participants, out var set) ? set : null;
}

/// <summary>A navigation link for the bots: its type name and its two ends in world units.</summary>
public readonly record struct ArenaLink(string Type, Vector2 From, Vector2 To);

/// <summary>An edge strip the survival challenges start from (and fly to, for kinds with a destination).</summary>
public sealed class ArenaChallengeStrip
{
    public required string Name { get; init; }

    public required string Orientation { get; init; }

    public required Transform Transform { get; init; }

    public required Vector2 Size { get; init; }

    public ArenaChallengeStrip? Destination { get; set; }
}
