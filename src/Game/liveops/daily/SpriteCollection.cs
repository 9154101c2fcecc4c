/*
 * Pairs each sprite id with its picture in a list that GetSprite searches from the front, so the
 * first entry wins when an id repeats.
 */
using Nettlerun.Engine;

namespace Nettlerun.Game.LiveOps.Daily;

/// <summary>Pictures by id for rewards that are not catalogue items (currencies, bundles).</summary>
public sealed class SpriteCollection
{
    public readonly struct SpriteData(string spriteId, Sprite sprite)
    {
        public string spriteId { get; } = spriteId;

        public Sprite sprite { get; } = sprite;
    }

    public List<SpriteData> _spriteData = new();

    public Sprite? GetSprite(string? spriteId)
    {
        // Ids match by exact case; an unknown or null id falls through to null.
        foreach (var entry in _spriteData)
            if (string.Equals(entry.spriteId, spriteId, StringComparison.Ordinal)) return entry.sprite;
        return null;
    }
}
