/*
 * Groups what a character's page shows and looks costumes up by a scan that returns the first
 * match or null.
 */
using Nettlerun.Engine;

namespace Nettlerun.Game.Core;

/// <summary>One character's shop page: its tab pictures, costumes and costume bundles.</summary>
public sealed class CharacterProduct
{
    public string charName = string.Empty;
    public Sprite? charIcon;
    public Sprite? charIconSelected;
    public Template? viewPrefab;
    public List<CostumeItem> costumes = new();
    public List<Bundle> bundleCostumes = new();

    public CostumeItem? GetCostume(string? costumeId)
    {
        foreach (var item in costumes)
            if (item.costume.costumeId == costumeId) return item;
        return null;
    }

    public void AddCostume(CostumeItem item)
    {
        // Compares instances, not ids: two items with the same costumeId both stay, and GetCostume
        // returns the earlier.
        if (!costumes.Contains(item)) costumes.Add(item);
    }
}
