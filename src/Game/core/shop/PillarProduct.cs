/*
 * Lists podium items and bundles; lookup returns the first item with the id or null, and adding
 * skips only an instance already listed.
 */
namespace Nettlerun.Game.Core;

/// <summary>The podiums for sale.</summary>
public sealed class PillarProduct
{
    public List<PillarItem> pillars = new();
    public List<Bundle> bundleCostumes = new();

    public PillarItem? GetPillar(string? pillarId)
    {
        foreach (var item in pillars)
            if (item.pillar.pillarId == pillarId) return item;
        return null;
    }

    public void AddPillar(PillarItem item)
    {
        if (!pillars.Contains(item)) pillars.Add(item);
    }
}
